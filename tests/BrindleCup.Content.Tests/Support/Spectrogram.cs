/*
 * Draws a spectrogram PNG from 16-bit samples. Write mixes the clip to mono, runs one windowed Fft
 * per picture column, and keeps all levels until the loudest is known, because brightness is
 * relative to it. Only then are the pixels, the frequency lines and the file written. Fft works in
 * place and also serves Signal.AverageSpectrum.
 */
using SkiaSharp;

namespace BrindleCup.Content.Tests.Support;

/// <summary>
/// A picture of a clip's spectrum over time for a person to look at: time across, frequency up (linear to
/// 22 kHz, a dotted line every 4 kHz, the 8 kHz one brighter), level as brightness over 90 dB.
/// </summary>
public static class Spectrogram
{
    /// <param name="size">Samples per analysis window: short ones show a click where it is, long ones pitches apart.</param>
    public static void Write(short[] samples, int channels, int sampleRate, double fromSeconds, double seconds, string path, int size = 1024, int width = 900)
    {
        // Short windows have few bins, so rows repeat them: size 256 gives 128 bins, each three
        // rows tall.
        int bins = size / 2, height = Math.Max(bins, 384);
        var x = Signal.MonoMix(samples, channels);
        int from = (int)(fromSeconds * sampleRate), span = Math.Min(x.Length - from, (int)(seconds * sampleRate));
        var levels = new double[width, bins];
        double top = -200;
        var re = new double[size];
        var im = new double[size];
        for (int col = 0; col < width; col++)
        {
            // Window starts are spread over the span, overlapping or skipping samples as the width
            // requires. The long keeps the product from overflowing on long stretches.
            int at = from + (int)((long)col * Math.Max(1, span - size) / width);
            for (int i = 0; i < size; i++)
            {
                double v = at + i < x.Length ? x[at + i] : 0;
                re[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 0; k < bins; k++)
            {
                // The tiny addend keeps silence at -200 dB instead of minus infinity.
                double db = 10 * Math.Log10(re[k] * re[k] + im[k] * im[k] + 1e-20);
                levels[col, k] = db;
                top = Math.Max(top, db);
            }
        }
        using var bitmap = new SKBitmap(width, height);
        for (int col = 0; col < width; col++)
            for (int row = 0; row < height; row++)
            {
                int k = row * bins / height;
                // 1 is the loudest bin, 0 is 90 dB or more below it. At 45 dB below, t is 0.5 and
                // the colour about (127, 25, 178).
                double t = Math.Clamp((levels[col, k] - top + 90) / 90, 0, 1);
                byte r = (byte)(255 * Math.Clamp(t * 1.8 - 0.4, 0, 1)), g = (byte)(255 * Math.Clamp(t * 1.6 - 0.7, 0, 1)), b = (byte)(255 * Math.Clamp(t * 2.5, 0, 1) * (1 - t * 0.6));
                // Bitmap rows count downwards, so the row is flipped to put low frequencies at the
                // bottom.
                bitmap.SetPixel(col, height - 1 - row, new SKColor(r, g, b));
            }
        for (int khz = 4; khz < sampleRate / 2000; khz += 4)
        {
            // At 44100 Hz and height 512, 8 kHz lies 185 rows up, at row 326.
            int row = height - 1 - (int)(khz * 2000.0 * height / sampleRate);
            var line = khz == 8 ? new SKColor(255, 255, 255, 255) : new SKColor(120, 120, 120, 255);
            for (int col = 0; col < width; col += khz == 8 ? 2 : 4) bitmap.SetPixel(col, row, line);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    /// <summary>
    /// Both arrays must share one length, a power of two; the result overwrites them, unscaled.
    /// </summary>
    internal static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by bit-reversed index, as the in-place passes need: for n = 8, 1
        // trades with 4. Testing i < j swaps each pair once only.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(a * k), wi = Math.Sin(a * k);
                    int p = i + k, q = i + k + len / 2;
                    double xr = re[q] * wr - im[q] * wi, xi = re[q] * wi + im[q] * wr;
                    // The q half is written first because it needs the old p values.
                    re[q] = re[p] - xr;
                    im[q] = im[p] - xi;
                    re[p] += xr;
                    im[p] += xi;
                }
        }
    }
}
