/*
 * Keeps one open flag and, while it is set, draws a table of controls. Update flips the flag on
 * the help action; OnGui reads it in each pass and lays out the entries of Lines as rows of three
 * columns. Those entries are fixed text, so a changed key binding must be edited there too.
 */
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;

namespace BrindleCup.UI;

/// <summary>F1 shows every control over whatever is on screen; F1 again hides it.</summary>
public sealed class ControlsHelp : Component
{
    /// <summary>The controls, as the help lists them: what, then keyboard and mouse, then gamepad.</summary>
    public static readonly (string What, string Keys, string Pad)[] Lines =
    {
        ("Stroke button (start meter, strike)", "Space / Enter / click HIT", "A"),
        ("Aim: orbit the camera", "Left Right, A D, drag sideways", "left stick"),
        ("Aim: one degree a press", "Shift + Left Right", ""),
        ("Zoom", "Up Down, W S, wheel, drag up down", "right stick, triggers"),
        ("Face the cup", "C", "Y"),
        ("See the whole hole (hold)", "Tab", "X"),
        ("Pause / resume", "P", "Start"),
        ("Back", "Escape", "B"),
        ("Choose a button / press it", "arrow keys / Enter", "d-pad / A"),
        ("Fullscreen", "F11, Alt+Enter", ""),
        ("Screenshot to Pictures", "F12", ""),
        ("This help", "F1", ""),
    };

    public Texture? helpBG;
    public GuiStyle? helpText;

    public bool IsOpen { get; private set; }

    protected override void Update()
    {
        if (Input.Pressed(InputAction.Help)) IsOpen = !IsOpen;
    }

    protected override void OnGui()
    {
        if (!IsOpen) return;
        // Stretches a 1280 x 800 canvas over the screen, each axis on its own: 1920 x 1080 gives
        // 1.5 and 1.35.
        Gui.Matrix = GuiContext.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(Gui.ScreenWidth / 1280f, Gui.ScreenHeight / 800f, 1f));
        Gui.Cover();
        Gui.DrawTexture(new Rect(140, 60, 1000, 680), helpBG, nameof(helpBG));
        for (int i = 0; i < Lines.Length; i++)
        {
            // The twelfth row starts at 236 + 11 * 35 = 621; the panel ends at 740, leaving room
            // for two more.
            float y = 236 + i * 35;
            Gui.Label(new Rect(190, y, 400, 34), Lines[i].What, helpText, nameof(helpText));
            // Each column starts where the previous one ends (190 + 400 = 590), so widening one
            // means moving the next.
            Gui.Label(new Rect(590, y, 340, 34), Lines[i].Keys, helpText, nameof(helpText));
            Gui.Label(new Rect(930, y, 180, 34), Lines[i].Pad, helpText, nameof(helpText));
        }
    }
}
