using System.Numerics;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>
/// Where the ball starts on the levels whose ball position or height the design fixes, and the two courses
/// that are lifted after they are built.
/// </summary>
public static class CourseAdjustments
{
    public const float Lift = 1.0106f;

    /// <summary>Fixed ball positions of environment 5, stages 2..20 (levels 82..100).</summary>
    public static readonly IReadOnlyDictionary<int, Vector3> BallPositions = new Dictionary<int, Vector3>
    {
        [82] = new(-39.255f, 2.139f, 6.608f),
        [83] = new(-42.545f, 2.595f, 5.411f),
        [84] = new(-41.509f, 1.606629f, 7.388f),
        [85] = new(-43.29f, 3.82f, 6.66f),
        [86] = new(-43.16f, 1.569103f, 6.454f),
        [87] = new(-42.3f, 1.569103f, 6.68f),
        [88] = new(-44.437f, 2.104667f, 6.891f),
        [89] = new(-39.3f, 1.529103f, 8.1f),
        [90] = new(-41.3f, 1.569103f, 6.182f),
        [91] = new(-43.411f, 3.80023f, 6.74f),
        [92] = new(-43.411f, 2.149103f, 4.223f),
        [93] = new(-43.169f, 1.623103f, 7.602f),
        [94] = new(-46.13f, 1.569103f, 7.045f),
        [95] = new(-43.36f, 1.789104f, 7.35f),
        [96] = new(-43.71f, 1.789104f, 7.35f),
        [97] = new(-43.105f, 1.489102f, 5.72f),
        [98] = new(-48.828f, 2.134667f, 6.2f),
        [99] = new(-43.359f, 2.129103f, 7.052f),
        [100] = new(-41.66f, 2.003668f, 7.458f),
    };

    /// <summary>Fixed ball heights of some snow levels.</summary>
    public static readonly IReadOnlyDictionary<int, float> BallHeights = new Dictionary<int, float>
    {
        [58] = 0.9079f,
        [63] = 0.553f,
        [66] = 0.3527f,
        [68] = 0.412f,
        [71] = 0.412f,
        [73] = 0.412f,
        [75] = 0.412f,
        [78] = 0.412f,
        [69] = 0.492f,
    };

    /// <summary>Applies level n's adjustment to the new course instance and the ball (either may be missing).</summary>
    public static void Apply(int n, GameObject? instance, GameObject? ball, Action<GameObject?> keepLifted)
    {
        if (n is 24 or 36)
        {
            keepLifted(instance);
            if (instance is not null) instance.Position += new Vector3(0, Lift, 0);
            if (ball is not null) ball.Position += new Vector3(0, Lift, 0);
        }
        else if (BallHeights.TryGetValue(n, out float y))
        {
            if (ball is not null) ball.Position = ball.Position with { Y = y };
        }
        else if (BallPositions.TryGetValue(n, out var p))
        {
            if (ball is not null) ball.Position = p;
        }
    }
}
