using System.Numerics;

namespace BrindleCup.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, a placement (position and orientation, relative to its parent), an
/// active flag and a list of components. Objects belong to the engine; they are created through
/// <see cref="Engine.CreateObject"/> or <see cref="Engine.Instantiate"/> and removed with
/// <see cref="Engine.Destroy"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private bool activeSelf = true;

    internal GameObject(Engine engine, string name, long id)
    {
        Engine = engine;
        Name = name;
        Id = id;
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    /// <summary>Tag used by lookups such as <see cref="Engine.FindWithTag"/>; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Creation order; also the order in which the engine calls components.</summary>
    public long Id { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction has been requested and happens at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Bumped whenever the placement is set from outside physics, so bodies can follow.</summary>
    internal int PlacementVersion { get; private set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents: only such objects take part in the frame.</summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Engine.OnActiveChanged(this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            TouchPlacement();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            TouchPlacement();
        }
    }

    /// <summary>Position in world units.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.Position + Vector3.Transform(localPosition, Parent.Rotation);
        set => LocalPosition = Parent is null
            ? value
            : Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Orientation in world space.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The object's forward direction (+z turned by its orientation).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Heading in degrees: the rotation about the vertical axis, 0 looking along +z, 90 along +x.</summary>
    public float Yaw
    {
        get
        {
            var f = Forward;
            if (MathF.Abs(f.X) < 1e-7f && MathF.Abs(f.Z) < 1e-7f)
            {
                // Looking straight up or down: take the heading from the up vector instead.
                var u = Up * -MathF.Sign(f.Y);
                return Transforms.NormalizeDegrees(MathF.Atan2(u.X, u.Z) * 180f / MathF.PI);
            }
            return Transforms.NormalizeDegrees(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI);
        }
    }

    /// <summary>
    /// Turns the object about an axis through a point. The world is viewed left-handed (+x right, +y up,
    /// +z forward), so positive degrees about +y turn clockwise seen from above and raise the heading.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the object so its forward points at a world position, keeping the given up direction.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var rotation = Transforms.LookRotation(target - Position, up);
        if (rotation is { } r) Rotation = r;
    }

    public void SetParent(GameObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == this || parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant.");
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }
        TouchPlacement();
    }

    public T AddComponent<T>(Action<T>? setUp = null) where T : Component, new()
    {
        var component = new T();
        setUp?.Invoke(component);
        Attach(component);
        return component;
    }

    /// <summary>Adds a component made elsewhere (its fields set up by scene data).</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        component.Bind(this);
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>This object and all its descendants, depth first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
        {
            foreach (var d in child.SelfAndDescendants()) yield return d;
        }
    }

    public T? GetComponentInChildren<T>() where T : class =>
        SelfAndDescendants().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null);

    /// <summary>
    /// Calls every method called <paramref name="method"/> on this object's components at once, with the
    /// argument if one is given. Components without such a method are skipped silently.
    /// </summary>
    public void SendMessage(string method, object? argument = null) =>
        Engine.SendMessage(this, method, argument);

    /// <summary>True when the reference names an object that exists (not null, not destroyed).</summary>
    public static bool Exists(GameObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => Name;

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    internal void SetPlacementFromPhysics(Vector3 worldPosition, Quaternion worldRotation)
    {
        // Physics moves root bodies; children follow through the hierarchy.
        if (Parent is null)
        {
            localPosition = worldPosition;
            localRotation = worldRotation;
        }
        else
        {
            var inv = Quaternion.Inverse(Parent.Rotation);
            localPosition = Vector3.Transform(worldPosition - Parent.Position, inv);
            localRotation = Quaternion.Normalize(inv * worldRotation);
        }
    }

    private void TouchPlacement()
    {
        PlacementVersion++;
        foreach (var child in children) child.TouchPlacement();
    }
}
