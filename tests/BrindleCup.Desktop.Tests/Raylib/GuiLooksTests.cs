/*
 * Builds GUI commands in pairs and checks whether the window picture would count them as already
 * drawn. Same turns both lists into looks with GuiDrawer.Looks and hands them to
 * WindowPicture.SameAsDrawn; the in-place test takes its looks by hand, because there the moment
 * they are taken matters.
 */
using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Desktop.Tests.Raylib;

/// <summary>
/// The kept window picture draws the GUI again only when what it would draw changed: a change it misses
/// leaves the old look on screen, so each case changes one thing the GUI shows.
/// </summary>
public sealed class GuiLooksTests
{
    /// <summary>
    /// Panel and Pressed have equal pixels, so telling them apart has to rest on the texture itself
    /// or its name.
    /// </summary>
    private static readonly Texture Panel = new("panel", new Pixels(2, 2, new byte[16]));
    private static readonly Texture Pressed = new("pressed", new Pixels(2, 2, new byte[16]));

    private static GuiCommand Button(GuiStyle style, ButtonLook look = ButtonLook.Normal, string text = "PLAY") =>
        new(GuiCommandKind.Button, "play", new Rect(10, 10, 100, 40), Matrix4x4.Identity, null, style, text, look);

    private static bool Same(IReadOnlyList<GuiCommand> a, IReadOnlyList<GuiCommand> b) =>
        WindowPicture.SameAsDrawn(GuiDrawer.Looks(a), GuiDrawer.Looks(b));

    [Fact]
    public void TheSameCommands_LookTheSame_EvenAsNewObjects()
    {
        // The style is shared, but each Button call makes a new command, so comparing commands by
        // reference would fail here.
        var style = new GuiStyle("button") { Normal = new GuiStyleState { Background = Panel } };
        Assert.True(Same([Button(style)], [Button(style)]));
    }

    [Fact]
    public void AnotherText_Look_Place_OrFade_LooksDifferent()
    {
        var style = new GuiStyle("button") { Normal = new GuiStyleState { Background = Panel }, Active = new GuiStyleState { Background = Pressed } };
        var before = Button(style);

        Assert.False(Same([before], [Button(style, text: "PAUSE")]));
        Assert.False(Same([before], [Button(style, ButtonLook.Active)]));
        Assert.False(Same([before], [before with { Rect = new Rect(12, 10, 100, 40) }]));
        Assert.False(Same([before], [before with { Alpha = 0.5f }]));
        // The first command matches in both lists, so only the differing count can tell them
        // apart.
        Assert.False(Same([before], [before, before]));
    }

    [Fact]
    public void AStyleChangedInPlace_LooksDifferent()
    {
        var style = new GuiStyle("button") { Normal = new GuiStyleState { Background = Panel, TextColor = Color.White } };
        // The looks must be taken before the style changes. They have to hold copied values: looks
        // that merely pointed to the style would see the new colour on both sides and compare
        // equal.
        var looks = GuiDrawer.Looks([Button(style)]);

        style.Normal.TextColor = new Color(255, 0, 0);
        Assert.False(WindowPicture.SameAsDrawn(looks, GuiDrawer.Looks([Button(style)])));

        // Fresh looks with the red text make the background the only difference in the second
        // check.
        var recoloured = GuiDrawer.Looks([Button(style)]);
        style.Normal.Background = Pressed;
        Assert.False(WindowPicture.SameAsDrawn(recoloured, GuiDrawer.Looks([Button(style)])));
    }

    // Marks placed from the camera (the aim dots) wander by a ten-thousandth of a pixel while it rests.
    [Fact]
    public void AHairsDrift_LooksTheSame_ButATurnOrAPixelDoesNot()
    {
        var style = new GuiStyle("button") { Normal = new GuiStyleState { Background = Panel } };
        var before = Button(style) with { Matrix = Matrix4x4.CreateTranslation(300f, 200f, 0f) };

        // The tolerance lies between these cases: a shift of 0.00003 is ignored, one of 0.01 is
        // not.
        Assert.True(Same([before], [before with { Rect = new Rect(10.00003f, 10f, 100f, 40f) }]));
        Assert.True(Same([before], [before with { Matrix = Matrix4x4.CreateTranslation(300.0004f, 199.9997f, 0f) }]));
        Assert.False(Same([before], [before with { Rect = new Rect(10.01f, 10f, 100f, 40f) }]));
        // The turn changes matrix terms by about 0.0001, less than the 0.0004 accepted above for a
        // translation. Those terms need a tighter limit because they are multiplied by
        // coordinates: 1000 pixels out, this turn moves a point by 0.1 pixel.
        Assert.False(Same([before], [before with { Matrix = Matrix4x4.CreateRotationZ(1e-4f) * Matrix4x4.CreateTranslation(300f, 200f, 0f) }]));
    }
}
