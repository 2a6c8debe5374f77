using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Desktop.Ads;

/// <summary>
/// Where the house ads sit in the window, in device pixels (top-left origin), for whoever draws them and
/// whoever takes presses on them: the window and the headless runner use the same rectangles.
/// </summary>
public static class AdCardLayout
{
    /// <summary>The smallest side of the close (or skip) control: anything less is hard to hit.</summary>
    public const float MinControlSide = 48f;

    /// <summary>The canvas every game screen is laid out on.</summary>
    public const float CanvasWidth = 1280f;

    public const float CanvasHeight = 800f;

    /// <summary>The card's close (or skip) control: top right, scaled with the window, never under 48 px a side.</summary>
    public static Rect CloseControl(int width, int height)
    {
        float s = Math.Min(width / CanvasWidth, height / CanvasHeight);
        float h = MathF.Max(MinControlSide, 60f * s);
        float w = h * 2.5f;
        float margin = MathF.Max(8f, 24f * s);
        // A window too small for the margin still gets the whole control inside it.
        float x = MathF.Max(0f, width - margin - w);
        float y = MathF.Min(margin, MathF.Max(0f, height - h));
        return new Rect(x, y, MathF.Min(w, width), MathF.Min(h, height));
    }

    /// <summary>The banner strip: the full width (smart) or a standard strip centred, at the top or bottom edge.</summary>
    public static Rect Banner(BannerState banner, int width, int height)
    {
        float s = height / CanvasHeight;
        float h = HouseAdNetwork.StandardBannerHeight * s;
        float w = banner.Size == AdSize.SmartBanner ? width : MathF.Min(width, HouseAdNetwork.StandardBannerWidth * s * 1.6f);
        float x = (width - w) / 2f;
        float y = banner.Position == AdPosition.Top ? 0 : height - h;
        return new Rect(x, y, w, h);
    }

    /// <summary>A device rectangle in canvas units (each axis scaled on its own, as the screens do).</summary>
    public static Rect ToCanvas(Rect device, int width, int height)
    {
        float sx = CanvasWidth / Math.Max(1, width), sy = CanvasHeight / Math.Max(1, height);
        return new Rect(device.X * sx, device.Y * sy, device.Width * sx, device.Height * sy);
    }

    /// <summary>
    /// The font size at which a label fits inside the control with a margin all round: about half the
    /// control's height, smaller when the text would be wider than the control. <paramref name="widthAt"/>
    /// measures the label at a font size.
    /// </summary>
    public static float LabelSize(Rect control, Func<float, float> widthAt)
    {
        float size = control.Height * 0.46f;
        float room = control.Width - control.Height * 0.5f;
        // Text width is close to proportional to its size; a second look catches what rounding adds.
        for (int i = 0; i < 3; i++)
        {
            float w = widthAt(size);
            if (w <= room) break;
            size *= room / w * 0.98f;
        }
        return size;
    }
}
