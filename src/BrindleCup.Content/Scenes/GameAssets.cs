using System.Reflection;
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

    /// <summary>The knock for an impact speed and the volume to play it at.</summary>
    public Func<float, (AudioClip? Clip, float Volume)> Knock { get; init; } = _ => (null, 0f);

    /// <summary>A UI button.</summary>
    public AudioClip? Click { get; init; }

    /// <summary>Starts making the effects and the menu music on a background thread (the host calls it when sound can be heard).</summary>
    public Action PrepareSounds { get; init; } = () => { };

    /// <summary>Starts making a world's music for its loading screen, letting go of the other worlds'.</summary>
    public Action<int> PrepareLevelMusic { get; init; } = _ => { };

    public Action<GameController, int> BindInGame { get; init; } = (_, _) => { };

    public Action<Menu> BindMenu { get; init; } = _ => { };

    /// <summary>Starts drawing the pictures a hole of a world shows first (on worker threads).</summary>
    public Action<int> PrepareHud { get; init; } = _ => { };

    public Action<SettingsScreen> BindSettings { get; init; } = _ => { };

    /// <summary>Binds the looks of the help overlay and the hole banner: each takes the part of the set it has fields for.</summary>
    public Action<BrindleCup.Platform.Core.Component> BindOverlay { get; init; } = _ => { };

    public AudioClip? LevelMusic(int environment) => LevelMusicOf(environment);

    /// <summary>No pictures and no sounds: the components still work, nothing is drawn or heard.</summary>
    public static GameAssets None { get; } = new();
}

/// <summary>The game's real pictures and sounds: drawn and synthesized by code on first use.</summary>
public static class GameArtAndSound
{
    public static GameAssets Create() => Create(BrindleCup.Content.Audio.GameSounds.Shared);

    /// <summary>The game's pictures with a given sound set (tests make a small one of their own).</summary>
    public static GameAssets Create(BrindleCup.Content.Audio.GameSounds sounds)
    {
        return new GameAssets
        {
            Hit = sounds.Hit,
            Win = sounds.Win,
            Lose = sounds.Lose,
            MenuMusic = sounds.MenuMusic,
            LevelMusicOf = env => sounds.LevelMusic(Math.Clamp(env, 1, 5)),
            Knock = speed => sounds.Knock(speed),
            Click = sounds.Click,
            PrepareSounds = () => sounds.PrepareInBackground(),
            PrepareLevelMusic = env => sounds.PrepareLevelMusic(Math.Clamp(env, 1, 5)),
            BindInGame = (controller, env) => Bind(BrindleCup.Content.Art.InGameArt.Create(env), controller),
            BindMenu = menu => Bind(BrindleCup.Content.Art.MenuArt.Create(), menu),
            PrepareHud = env => _ = BrindleCup.Content.Art.InGameArt.PrewarmHud(Math.Clamp(env, 1, 5)),
            BindSettings = screen => Bind(BrindleCup.Content.Art.SettingsArt.Shared, screen),
            BindOverlay = overlay => BindNamed(BrindleCup.Content.Art.OverlayArt.Shared, overlay),
        };
    }

    /// <summary>
    /// Hands every picture and style of an art set to the component field of the same name. An art name
    /// with no field to take it is a mistake in the art set (a typo, or a field renamed), so it fails here
    /// instead of leaving a picture silently missing on screen.
    /// </summary>
    /// <summary>Hands over only the art that has a field of the same name on the component.</summary>
    public static void BindNamed(object art, object component)
    {
        const BindingFlags Fields = BindingFlags.Public | BindingFlags.Instance;
        foreach (var to in component.GetType().GetFields(Fields))
        {
            var from = art.GetType().GetField(to.Name, Fields);
            if (from is not null && to.FieldType.IsAssignableFrom(from.FieldType)) to.SetValue(component, from.GetValue(art));
        }
    }

    public static void Bind(object art, object component)
    {
        const BindingFlags Fields = BindingFlags.Public | BindingFlags.Instance;
        var target = component.GetType();
        foreach (var f in art.GetType().GetFields(Fields))
        {
            var to = target.GetField(f.Name, Fields);
            if (to is null || !to.FieldType.IsAssignableFrom(f.FieldType))
                throw new ArgumentException($"{art.GetType().Name}.{f.Name} has no {f.FieldType.Name} field of that name on {target.Name} to go to", nameof(art));
            to.SetValue(component, f.GetValue(art));
        }
    }
}
