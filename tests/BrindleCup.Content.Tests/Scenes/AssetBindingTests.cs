/*
 * Checks that art and sounds reach the component fields they are bound to by name. The scene
 * theory loads a scene in a GameHost with the assets supplied, then reflects over its components
 * for asset fields still null. The other tests call GameArtAndSound.Bind directly: a small pair of
 * private classes shows that an unmatched name throws, and the real art sets must bind without
 * throwing.
 */
using System.Reflection;
using BrindleCup.Content.Art;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Tests.Support;
using BrindleCup.UI;

namespace BrindleCup.Content.Tests.Scenes;

/// <summary>
/// Every picture, look and sound a component expects from its scene is there: the art is handed over by
/// field name, so a renamed field or a misspelt art name would otherwise leave a hole nobody sees until it
/// is missing on screen.
/// </summary>
public sealed class AssetBindingTests
{
    private static readonly Type[] AssetTypes = { typeof(Texture), typeof(GuiStyle), typeof(AudioClip) };

    [Theory]
    [InlineData("Menu", 1)]
    [InlineData("Grass", 1)]
    [InlineData("Road", 2)]
    [InlineData("Beach", 3)]
    [InlineData("Snow", 4)]
    [InlineData("CartoonEnv", 5)]
    public void EveryPictureStyleAndClipFieldOfTheScenesComponents_IsFilled(string scene, int environment)
    {
        using var game = new GameHost(options: new GameOptions { Assets = GameArtAndSound.Create() });
        // Stored before the load, so the scene comes up with this environment and stage already
        // set.
        game.Store.SetInt(Progress.Env, environment);
        game.Store.SetInt(Progress.CurStage, 1);
        game.Load(scene);

        var empty = new List<string>();
        int checkedFields = 0;
        foreach (var component in game.Engine.Objects.SelectMany(o => o.Components))
        {
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The match is on the exact declared type, so arrays or lists of textures are not
                // counted.
                if (!AssetTypes.Contains(field.FieldType)) continue;
                checkedFields++;
                if (field.GetValue(component) is null) empty.Add($"{component.GetType().Name}.{field.Name}");
            }
        }
        // Without this, a scene with no asset fields would pass, since its list of empty ones is
        // empty too.
        Assert.True(checkedFields > 0, $"{scene}: no asset fields were found on its components");
        Assert.Empty(empty);
    }

    private sealed class Target
    {
        public Texture? picture = null;
    }

    private sealed class ArtWithAStrayName
    {
        public Texture? picture = new("a", 4, 4, null);
        /// <summary>
        /// The swapped letters are deliberate: Target has only picture, so this name has nowhere to
        /// go.
        /// </summary>
        public Texture? pictrue = new("b", 4, 4, null);
    }

    [Fact]
    public void AnArtNameThatMatchesNoField_IsAnError_NamingIt()
    {
        var e = Assert.Throws<ArgumentException>(() => GameArtAndSound.Bind(new ArtWithAStrayName(), new Target()));
        Assert.Contains("pictrue", e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheRealArtSets_BindWithoutAStrayName(int environment)
    {
        GameArtAndSound.Bind(InGameArt.Create(environment), new GameController());
        GameArtAndSound.Bind(MenuArt.Create(), new Menu());
    }
}
