using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Content.Scenes;
using BrindleCup.UI;

namespace BrindleCup.Content;

/// <summary>The scene data of the game: every scene by name, built by code.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene of the game with the engine; "Menu" is the one to open first.</summary>
    public static void Register(Engine engine, GameOptions? options = null)
    {
        options ??= new GameOptions();
        Menu.UnlockAllOnStart = options.UnlockAll;
        var assets = options.Assets ?? GameAssets.None;
        engine.Scenes.Register(BrindleCup.Game.Progress.MenuScene, e => BuildMenu(e, assets));
        EnvironmentScenes.Register(engine, assets);
    }

    private static void BuildMenu(Engine engine, GameAssets assets)
    {
        var menu = engine.CreateObject("Menu");
        menu.AddComponent<AudioSource>(a =>
        {
            a.Clip = assets.MenuMusic;
            a.Loop = true;
            a.Volume = 0.6f;
        });
        menu.AddComponent<Menu>(m => assets.BindMenu(m));
    }
}
