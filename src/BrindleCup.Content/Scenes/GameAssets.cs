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

/// <summary>The game's real pictures and sounds: drawn and synthesized by code on first use.</summary>
public static class GameArtAndSound
{
    public static GameAssets Create()
    {
        var sounds = BrindleCup.Content.Audio.GameSounds.Shared;
        return new GameAssets
        {
            Hit = sounds.Hit,
            Win = sounds.Win,
            Lose = sounds.Lose,
            MenuMusic = sounds.MenuMusic,
            LevelMusicOf = env => sounds.LevelMusic(Math.Clamp(env, 1, 5)),
            WallHit = speed => sounds.WallHit(speed),
            BindInGame = (controller, env) => Bind(BrindleCup.Content.Art.InGameArt.Create(env), controller),
            BindMenu = menu => Bind(BrindleCup.Content.Art.MenuArt.Create(), menu),
        };
    }

    /// <summary>Hands every picture and style of an art set to the component field of the same name.</summary>
    public static void Bind(object art, object component)
    {
        var target = component.GetType();
        foreach (var f in art.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            var to = target.GetField(f.Name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            if (to is not null && to.FieldType.IsAssignableFrom(f.FieldType)) to.SetValue(component, f.GetValue(art));
        }
    }
}
