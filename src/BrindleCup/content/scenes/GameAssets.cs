using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.UI;

namespace BrindleCup.Content.Scenes;

/// <summary>
/// The pictures, looks and sounds the scenes hand to their components. Pictures and sounds are made on
/// first use, so building a scene stays cheap where nothing is drawn or heard (tests, tools).
/// </summary>
public sealed class GameAssets
{
    public AudioClip? Hit { get; init; }

    public AudioClip? Win { get; init; }

    public AudioClip? Lose { get; init; }

    public AudioClip? MenuMusic { get; init; }

    public Func<int, AudioClip?> LevelMusicOf { get; init; } = _ => null;

    public Func<float, AudioClip?> WallHit { get; init; } = _ => null;

    public Action<GameController, int> BindInGame { get; init; } = (_, _) => { };

    public Action<Menu> BindMenu { get; init; } = _ => { };

    public AudioClip? LevelMusic(int environment) => LevelMusicOf(environment);

    /// <summary>No pictures and no sounds: the components still work, nothing is drawn or heard.</summary>
    public static GameAssets None { get; } = new();
}
