using System.Reflection;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Art;

/// <summary>
/// A set of generated pictures and GUI styles whose public fields carry the names of the scene-data fields
/// they are bound to. Nothing is drawn until a picture's pixels are first asked for.
/// </summary>
public abstract class ArtSet
{
    /// <summary>Every picture of the set, the backgrounds of its styles included, in field order.</summary>
    public IReadOnlyList<Texture> AllTextures()
    {
        var seen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var list = new List<Texture>();
        foreach (var field in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            switch (field.GetValue(this))
            {
                case Texture t:
                    if (seen.Add(t)) list.Add(t);
                    break;
                case GuiStyle s:
                    foreach (var state in new[] { s.Normal, s.Hover, s.Active })
                    {
                        if (state.Background is { } b && seen.Add(b)) list.Add(b);
                    }
                    break;
            }
        }
        return list;
    }

    /// <summary>
    /// Renders every picture on worker threads, so that a host which wants no stall at a picture's first draw
    /// can pay for them at start-up. A picture being drawn meanwhile waits for the same render, never repeats it.
    /// </summary>
    public Task PrewarmAsync(CancellationToken cancel = default) =>
        Task.Run(() => Parallel.ForEach(AllTextures(), new ParallelOptions { CancellationToken = cancel }, t => t.GetPixels()), cancel);
}
