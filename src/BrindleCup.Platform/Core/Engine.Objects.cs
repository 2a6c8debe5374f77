using BrindleCup.Platform.Services;

namespace BrindleCup.Platform.Core;

// Scene objects: creating, finding, copying from templates, removing, and loading scenes.
public sealed partial class Engine
{
    /// <summary>Creates an empty active object at the origin.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name, nextId++);
        objects.Add(o);
        if (parent is not null) o.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// Makes a live object from a template at the template's stored placement. Its components wake once the
    /// whole copy has been built.
    /// </summary>
    /// <remarks>
    /// A template whose build throws leaves nothing behind: the half-built copy is removed before the
    /// exception reaches the caller, so no stray piece of it wakes or collides.
    /// </remarks>
    public GameObject Instantiate(Prefab prefab)
    {
        GameObject? root = null;
        BeginBatch();
        try
        {
            root = CreateObject(prefab.Name);
            root.Position = prefab.Position;
            root.Rotation = prefab.Rotation;
            prefab.Build(root);
        }
        catch
        {
            DestroyImmediate(root);
            throw;
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>The first active object with this exact name, or null.</summary>
    public GameObject? Find(string name) => objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && !o.IsPendingDestroy);

    /// <summary>The first active object with this exact tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => objects.FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsPendingDestroy);

    public IEnumerable<T> FindAll<T>() where T : class =>
        objects.Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsPendingDestroy) return;
        o.IsPendingDestroy = true;
        toDestroy.Add(o);
    }

    /// <summary>Removes the object (and its children) at once.</summary>
    public void DestroyImmediate(GameObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        foreach (var d in o.SelfAndDescendants().Reverse().ToArray()) Remove(d);
        o.DetachFromParent();
    }

    /// <summary>Keeps the object (a root object) when another scene is loaded.</summary>
    public void KeepAcrossLoads(GameObject o)
    {
        if (o.Parent is not null) o.SetParent(null);
        o.SurvivesSceneLoad = true;
    }

    /// <summary>Loads a scene after the current frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"no scene called \"{name}\"");
            return;
        }
        pendingScene = name;
    }

    /// <summary>
    /// Says which scene is coming next while a wait is on screen (a loading screen), so the host can get
    /// ready for it (compile what drawing it will need); nothing in the game changes. Unknown names are ignored.
    /// </summary>
    public void ExpectScene(string name)
    {
        if (Scenes.Contains(name)) SceneExpected?.Invoke(name);
    }

    /// <summary>Loads a scene now, outside any frame (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunSceneLoad();
    }
}
