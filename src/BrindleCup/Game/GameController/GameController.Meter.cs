using System.Collections;
using System.Globalization;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Game;

// The power meter: 28 dots that fill and empty, one every 0.2 s of game time, and the stroke button whose
// first press starts the meter and whose second press releases the stroke with the lit-dot count.
public sealed partial class GameController
{
    public const float DotSeconds = 0.2f;

    private bool dot_1;
    private bool dot_2;
    private bool dot_3;
    private bool dot_4;
    private bool dot_5;
    private bool dot_6;
    private bool dot_7;
    private bool dot_8;
    private bool dot_9;
    private bool dot_10;
    private bool dot_11;
    private bool dot_12;
    private bool dot_13;
    private bool dot_14;
    private bool dot_15;
    private bool dot_16;
    private bool dot_17;
    private bool dot_18;
    private bool dot_19;
    private bool dot_20;
    private bool dot_21;
    private bool dot_22;
    private bool dot_23;
    private bool dot_24;
    private bool dot_25;
    private bool dot_26;
    private bool dot_27;
    private bool dot_28;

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

    /// <summary>Whether dot k (1 = lowest) is lit.</summary>
    public bool Dot(int k) => k switch
    {
        1 => dot_1,
        2 => dot_2,
        3 => dot_3,
        4 => dot_4,
        5 => dot_5,
        6 => dot_6,
        7 => dot_7,
        8 => dot_8,
        9 => dot_9,
        10 => dot_10,
        11 => dot_11,
        12 => dot_12,
        13 => dot_13,
        14 => dot_14,
        15 => dot_15,
        16 => dot_16,
        17 => dot_17,
        18 => dot_18,
        19 => dot_19,
        20 => dot_20,
        21 => dot_21,
        22 => dot_22,
        23 => dot_23,
        24 => dot_24,
        25 => dot_25,
        26 => dot_26,
        27 => dot_27,
        28 => dot_28,
        _ => false,
    };

    private void SetDot(int k, bool lit)
    {
        switch (k)
        {
            case 1: dot_1 = lit; break;
            case 2: dot_2 = lit; break;
            case 3: dot_3 = lit; break;
            case 4: dot_4 = lit; break;
            case 5: dot_5 = lit; break;
            case 6: dot_6 = lit; break;
            case 7: dot_7 = lit; break;
            case 8: dot_8 = lit; break;
            case 9: dot_9 = lit; break;
            case 10: dot_10 = lit; break;
            case 11: dot_11 = lit; break;
            case 12: dot_12 = lit; break;
            case 13: dot_13 = lit; break;
            case 14: dot_14 = lit; break;
            case 15: dot_15 = lit; break;
            case 16: dot_16 = lit; break;
            case 17: dot_17 = lit; break;
            case 18: dot_18 = lit; break;
            case 19: dot_19 = lit; break;
            case 20: dot_20 = lit; break;
            case 21: dot_21 = lit; break;
            case 22: dot_22 = lit; break;
            case 23: dot_23 = lit; break;
            case 24: dot_24 = lit; break;
            case 25: dot_25 = lit; break;
            case 26: dot_26 = lit; break;
            case 27: dot_27 = lit; break;
            case 28: dot_28 = lit; break;
        }
    }

    private Texture? DotTexture(int k) => k switch
    {
        1 => dot1,
        2 => dot2,
        3 => dot3,
        4 => dot4,
        5 => dot5,
        6 => dot6,
        7 => dot7,
        8 => dot8,
        9 => dot9,
        10 => dot10,
        11 => dot11,
        12 => dot12,
        13 => dot13,
        14 => dot14,
        15 => dot15,
        16 => dot16,
        17 => dot17,
        18 => dot18,
        19 => dot19,
        20 => dot20,
        21 => dot21,
        22 => dot22,
        23 => dot23,
        24 => dot24,
        25 => dot25,
        26 => dot26,
        27 => dot27,
        28 => dot28,
        _ => null,
    };

    /// <summary>Puts every dot out; touches nothing else.</summary>
    public void resetBar()
    {
        dot_1 = false;
        dot_2 = false;
        dot_3 = false;
        dot_4 = false;
        dot_5 = false;
        dot_6 = false;
        dot_7 = false;
        dot_8 = false;
        dot_9 = false;
        dot_10 = false;
        dot_11 = false;
        dot_12 = false;
        dot_13 = false;
        dot_14 = false;
        dot_15 = false;
        dot_16 = false;
        dot_17 = false;
        dot_18 = false;
        dot_19 = false;
        dot_20 = false;
        dot_21 = false;
        dot_22 = false;
        dot_23 = false;
        dot_24 = false;
        dot_25 = false;
        dot_26 = false;
        dot_27 = false;
        dot_28 = false;
    }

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
        for (int k = 2; k <= 28; k++)
        {
            if (!Ball.powerDone && Dot(k - 1))
            {
                SetDot(k, true);
                Ball.ForceCo = k;
            }
            yield return new WaitForSeconds(DotSeconds);
        }
        if (!Ball.powerDone && Dot(28))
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
            SetDot(28, false);
            Ball.ForceCo = 27;
        }
        yield return new WaitForSeconds(DotSeconds);
        for (int k = 27; k >= 2; k--)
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
        float p = forceCo / 28f * 100f;
        return ((int)MathF.Round(p)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void MeterBlock()
    {
        Gui.Label(new Rect(1165, 760, 15, 14), PercentText(Ball.ForceCo), perText, nameof(perText));
        Gui.DrawTexture(new Rect(615, 285, 60, 120), hitDir, nameof(hitDir));
        Gui.DrawTexture(new Rect(1230, 386, 29, 405), hitMeter, nameof(hitMeter));
        for (int k = 28; k >= 1; k--)
        {
            if (Dot(k)) Gui.DrawTexture(new Rect(1237, 770 - 14 * (k - 1), 15, 14), DotTexture(k), "dot" + k.ToString(CultureInfo.InvariantCulture));
        }
        if (Gui.Button(new Rect(975, 590, 167, 201), "", hitBtn, nameof(hitBtn))) StrokeButtonPressed();
    }
}
