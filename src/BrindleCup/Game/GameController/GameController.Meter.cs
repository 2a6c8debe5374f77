using System.Collections;
using System.Globalization;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;

namespace BrindleCup.Game;

// The power meter: 28 dots that fill and empty, one every 0.2 s of game time, and the stroke button whose
// first press starts the meter and whose second press releases the stroke with the lit-dot count.
public sealed partial class GameController
{
    public const float DotSeconds = 0.2f;

    public const int Dots = 28;

    // Which dots are lit, lowest first.
    private readonly bool[] lit = new bool[Dots];

    public bool hitBool;

    public Texture? dot1;
    public Texture? dot2;
    public Texture? dot3;
    public Texture? dot4;
    public Texture? dot5;
    public Texture? dot6;
    public Texture? dot7;
    public Texture? dot8;
    public Texture? dot9;
    public Texture? dot10;
    public Texture? dot11;
    public Texture? dot12;
    public Texture? dot13;
    public Texture? dot14;
    public Texture? dot15;
    public Texture? dot16;
    public Texture? dot17;
    public Texture? dot18;
    public Texture? dot19;
    public Texture? dot20;
    public Texture? dot21;
    public Texture? dot22;
    public Texture? dot23;
    public Texture? dot24;
    public Texture? dot25;
    public Texture? dot26;
    public Texture? dot27;
    public Texture? dot28;
    public Texture? hitMeter;
    public Texture? hitDir;
    public GuiStyle? hitBtn;
    public GuiStyle? perText;
    public AudioClip? hit;

    private static readonly NumberedFields<Texture> DotTextures = new(typeof(GameController), "dot", Dots);

    /// <summary>Whether dot k (1 = lowest) is lit.</summary>
    public bool Dot(int k) => k is >= 1 and <= Dots && lit[k - 1];

    private void SetDot(int k, bool on) => lit[k - 1] = on;

    /// <summary>Puts every dot out; touches nothing else.</summary>
    public void resetBar() => Array.Clear(lit);

    /// <summary>Filling: dot k lights 0.2 × (k − 1) s after the start; at the top the emptying is requested.</summary>
    public IEnumerator PowerBar1()
    {
        Log.Info("PowerBar!");
        if (!Ball.powerDone)
        {
            SetDot(1, true);
            Ball.ForceCo = 1;
        }
        yield return new WaitForSeconds(DotSeconds);
        for (int k = 2; k <= Dots; k++)
        {
            if (!Ball.powerDone && Dot(k - 1))
            {
                SetDot(k, true);
                Ball.ForceCo = k;
            }
            yield return new WaitForSeconds(DotSeconds);
        }
        if (!Ball.powerDone && Dot(Dots))
        {
            needleMove2 = true;
            needleMove = false;
        }
    }

    /// <summary>Emptying: from the top down, one dot every 0.2 s; at the bottom the filling is requested again.</summary>
    public IEnumerator PowerBar2()
    {
        if (!Ball.powerDone)
        {
            SetDot(Dots, false);
            Ball.ForceCo = Dots - 1;
        }
        yield return new WaitForSeconds(DotSeconds);
        for (int k = Dots - 1; k >= 2; k--)
        {
            if (!Ball.powerDone && !Dot(k + 1))
            {
                SetDot(k, false);
                Ball.ForceCo = k - 1;
            }
            yield return new WaitForSeconds(DotSeconds);
        }
        if (!Ball.powerDone && !Dot(2))
        {
            SetDot(1, false);
            Ball.ForceCo = 0;
            resetBar();
            if (!Ball.powerDone && !Dot(1))
            {
                needleMove = true;
                needleMove2 = false;
            }
        }
    }

    /// <summary>The stroke button: the first press starts the meter, the second releases the stroke.</summary>
    private void StrokeButtonPressed()
    {
        if (!hitBool)
        {
            resetBar();
            Ball.ForceCo = 0;
            Ball.powerDone = false;
            hitBool = true;
            needleMove = true;
            return;
        }
        Ball.betShot = false;
        Ball.hitDone = true;
        Ball.powerDone = true;
        needleMove = false;
        needleMove2 = false;
        resetBar();
        hitBool = false;
        if (Store.GetInt(Progress.SoundOff) == 0) OwnAudio?.PlayOneShot(hit, 1f);
    }

    /// <summary>The percentage the label shows: ForceCo ÷ 28 × 100 in single precision, to the nearest integer.</summary>
    public static string PercentText(float forceCo)
    {
        float p = forceCo / Dots * 100f;
        return ((int)MathF.Round(p)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void MeterBlock()
    {
        Gui.Label(new Rect(1165, 760, 15, 14), PercentText(Ball.ForceCo), perText, nameof(perText));
        if (ArrowCoversCup()) Gui.Alpha = ArrowOverCupAlpha;
        Gui.DrawTexture(new Rect(615, 285, 60, 120), hitDir, nameof(hitDir));
        Gui.Alpha = 1f;
        Gui.DrawTexture(new Rect(1230, 386, 29, 405), hitMeter, nameof(hitMeter));
        for (int k = Dots; k >= 1; k--)
        {
            if (Dot(k)) Gui.DrawTexture(new Rect(1237, 770 - 14 * (k - 1), 15, 14), DotTextures.Get(this, k), DotTextures.Name(k));
        }
        if (Gui.Button(new Rect(975, 590, 167, 201), "", hitBtn, nameof(hitBtn), InputAction.Stroke)) StrokeButtonPressed();
    }
}
