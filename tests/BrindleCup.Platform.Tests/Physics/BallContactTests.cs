using System.Numerics;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Platform.Tests.Physics;

/// <summary>The mesh preparation and the exact ball contact on their own, engine units.</summary>
public class BallContactTests
{
    /// <summary>Two triangles sharing the edge from (0,0,0) to (0,0,1): the first lies flat for x &lt; 0, the second is turned by <paramref name="foldDegrees"/> (up for positive).</summary>
    private static MeshShape Fold(float foldDegrees, bool shareCorners = true)
    {
        float f = foldDegrees * MathF.PI / 180f;
        var far = new Vector3(MathF.Cos(f), MathF.Sin(f), 0.5f);
        var vertices = new List<Vector3> { new(0f, 0f, 0f), new(0f, 0f, 1f), new(-1f, 0f, 0.5f), far };
        var indices = new List<int> { 0, 2, 1, 0, 1, 3 };
        if (!shareCorners)
        {
            vertices.AddRange([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f)]);
            indices = [0, 2, 1, 4, 5, 3];
        }
        return new MeshShape(vertices, indices);
    }

    private static EdgeKind SharedEdgeOfFirst(MeshData data)
    {
        for (int k = 0; k < 3; k++)
        {
            data.GetTriangle(0, out var a, out var b, out var c);
            Vector3[] corners = [a, b, c];
            var p = corners[k];
            var q = corners[(k + 1) % 3];
            if (p.X == 0f && q.X == 0f) return data.Edges[k];
        }
        throw new InvalidOperationException("no shared edge");
    }

    [Theory]
    [InlineData(0f, true, "Flat")]
    [InlineData(1.5f, true, "Flat")]
    [InlineData(-1.5f, false, "Flat")]
    [InlineData(10f, true, "Concave")]
    [InlineData(90f, true, "Concave")]
    [InlineData(-10f, true, "Convex")]
    [InlineData(-80f, false, "Convex")]
    public void SharedEdges_AreClassifiedByTheirNeighbour_EvenWhenCornersAreDuplicated(float fold, bool shareCorners, string kind)
    {
        var expected = Enum.Parse<EdgeKind>(kind);
        var data = Fold(fold, shareCorners).Data;
        Assert.Equal(expected, SharedEdgeOfFirst(data));
        // Both sides of the fold see it alike; the four outer edges have no neighbour.
        Assert.Equal(2, data.Edges.Count(e => e == expected));
        Assert.Equal(4, data.Edges.Count(e => e == EdgeKind.Boundary));
    }

    [Fact]
    public void NeighbourFacingTheOtherWay_DoesNotJoinTheEdge()
    {
        // Same corners, same winding along the edge: the second triangle faces down.
        var data = new MeshShape([new(0f, 0f, 0f), new(0f, 0f, 1f), new(-1f, 0f, 0.5f), new(1f, 0f, 0.5f)], [0, 1, 2, 0, 1, 3]).Data;
        Assert.All(data.Edges, e => Assert.Equal(EdgeKind.Boundary, e));
    }

    [Fact]
    public void DegenerateTriangles_AreDropped()
    {
        var data = new MeshShape([new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(0f, 0f, -1f)], [0, 1, 2, 0, 3, 1]).Data;
        Assert.Equal(1, data.TriangleCount);
        Assert.Throws<ArgumentException>(() => new MeshShape([new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)], [0, 1, 2]).Data);
    }

    public static TheoryData<float, float, float, bool, float, float> Contacts() => new()
    {
        // fold, centre x, centre y, contact?, normal x, normal y   (radius 0.5, centre z = 0.5)
        { 0f, -0.2f, 0.45f, true, 0f, 1f },     // on the face
        { 0f, 0.05f, 0.45f, true, 0f, 1f },     // just past a flat edge: still the face normal
        { 20f, 0.1f, 0.45f, false, 0f, 0f },    // past a concave edge: the ramp's face carries it
        { -30f, 0.2f, 0.45f, true, 0.2f / MathF.Sqrt(0.2f * 0.2f + 0.45f * 0.45f), 0.45f / MathF.Sqrt(0.2f * 0.2f + 0.45f * 0.45f) }, // over a crest: true direction
        { 0f, -0.2f, -0.1f, false, 0f, 0f },    // behind the face
        { 0f, -0.2f, 0.6f, false, 0f, 0f },     // clear of it
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void BallContact_FollowsTheEdgeRules(float fold, float x, float y, bool expectContact, float nx, float ny)
    {
        var data = Fold(fold).Data;
        // The mesh is scaled into engine units; so is the query.
        var centre = new Vector3(x, y, 0.5f) * 10f;
        bool hit = BallContact.Compute(data, 0, centre, 5f, null, null, out var normal, out float distance);
        Assert.Equal(expectContact, hit);
        if (!hit) return;
        Assert.Equal(nx, normal.X, 4);
        Assert.Equal(ny, normal.Y, 4);
        Assert.True(distance <= 5f);
    }

    /// <summary>
    /// A centre found behind a face is the other side's business, unless it was in front one
    /// engine step ago and went through the triangle itself: then it tunnelled, and is pushed
    /// back out along the face. Engine units; the flat triangle of <see cref="Fold"/> lies at
    /// y = 0 for x from -10 to 0.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f, -200f, true)]
    [InlineData(-3f, -1f, 200f, false)]
    [InlineData(-3f, -3f, -200f, false)]
    [InlineData(3f, -1f, -200f, false)]
    [InlineData(-3f, -1f, 0f, false)]
    public void BallContact_BehindTheFace_OnlyWhenItCameThrough(float x, float y, float verticalSpeed, bool expectContact)
    {
        var data = Fold(0f).Data;
        var centre = new Vector3(x, y, 5f);
        bool hit = BallContact.Compute(data, 0, centre, 5f, null, null, out var normal, out float distance, new Vector3(0f, verticalSpeed, 0f), 0.01f);
        Assert.Equal(expectContact, hit);
        if (!hit) return;
        Assert.Equal(Vector3.UnitY, normal);
        Assert.Equal(y, distance, 4);
    }

    /// <summary>
    /// A fast ball meets a lip (an edge whose far side drops away steeply) along one face's
    /// normal, never along the corner's steep in-between direction; a slow one still feels the
    /// corner itself. The fold of -90° is the top of a riser below x = 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 100f, 0f, 1f)]
    [InlineData(0.2f, 0.4f, 1f, 0.4472f, 0.8944f)]
    [InlineData(0.45f, 0.1f, 100f, 1f, 0f)]
    public void BallContact_AtALip_DependsOnSpeed(float x, float y, float speed, float nx, float ny)
    {
        var data = Fold(-90f).Data;
        var centre = new Vector3(x, y, 0.5f) * 10f;
        bool hit = BallContact.Compute(data, 0, centre, 5f, null, null, out var normal, out _, new Vector3(-speed, 0f, 0f), 0.01f);
        bool onRiser = BallContact.Compute(data, 1, centre, 5f, null, null, out var riserNormal, out _, new Vector3(-speed, 0f, 0f), 0.01f);
        // Exactly one of the two faces takes a fast ball; either may report the slow one's corner.
        var taken = hit ? normal : riserNormal;
        Assert.True(hit || onRiser, "neither face touched the ball");
        if (speed > 10f) Assert.False(hit && onRiser, "both faces pushed the ball");
        Assert.Equal(nx, taken.X, 3);
        Assert.Equal(ny, taken.Y, 3);
    }
}
