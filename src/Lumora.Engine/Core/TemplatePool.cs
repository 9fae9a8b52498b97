using System.Numerics;

namespace Lumora.Engine;

/// <summary>A component that wants to start afresh when its object is taken from a pool again.</summary>
public interface IPoolable
{
    /// <summary>Called after the object is active again at its new place, before its next frame.</summary>
    void OnTakenAgain();
}

/// <summary>
/// Objects made from one template and used again: <see cref="Get"/> hands out a put-away object (or
/// makes one), <see cref="Release"/> deactivates it for later. Things a game makes and drops many
/// times a minute (creatures, labels, bubbles) then cost no allocation once the pool has grown to
/// what play needs. Objects destroyed meanwhile (their scene unloaded) are skipped.
/// </summary>
public sealed class TemplatePool(EngineHost host, Template template)
{
    readonly Stack<GameObject> free = new();

    public Template Template => template;
    /// <summary>Objects this pool has made, in use or put away.</summary>
    public int Made { get; private set; }
    public int Free => free.Count;

    public GameObject Get(Transform? parent, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        while (free.Count > 0)
        {
            var go = free.Pop();
            if (go.IsDestroyed) continue;
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
            Reset(go.Transform);
            return go;
        }
        var made = host.Instantiate(template, parent, position, rotation, scene);
        made.Pool = this;
        Made++;
        return made;
    }

    /// <summary>
    /// Makes objects until the pool holds <paramref name="count"/>, each put away at once under
    /// <paramref name="parent"/>: a game warms its pools while a level is laid out, so play that
    /// needs no more than that many at a time allocates nothing when it takes them.
    /// </summary>
    public void Warm(int count, Transform? parent = null, Scene? scene = null)
    {
        if (Made >= count) return;
        var made = new GameObject[count - Made];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = host.Instantiate(template, parent, parent?.Position ?? Vector3.Zero, Quaternion.Identity, scene);
            made[i].Pool = this;
            Made++;
        }
        // All made before any is put away: the engine's lists of live bodies and components grow
        // to the pool's size now, not one by one as play takes them.
        foreach (var go in made)
        {
            go.SetActive(false);
            free.Push(go);
        }
    }

    /// <summary>Puts an object of this pool away (deactivated where it is); one from elsewhere is destroyed.</summary>
    public void Release(GameObject go)
    {
        if (go.Pool != this)
        {
            host.Destroy(go);
            return;
        }
        if (go.IsDestroyed || !go.ActiveSelf) return;
        go.SetActive(false);
        free.Push(go);
    }

    static void Reset(Transform t)
    {
        var cs = t.GameObject.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is IPoolable p) p.OnTakenAgain();
        for (int i = 0; i < t.ChildCount; i++) Reset(t.GetChild(i));
    }
}

public static class PoolExtensions
{
    /// <summary>Puts a pooled object back into its pool, or destroys an object that has none.</summary>
    public static void Recycle(this EngineHost host, GameObject go)
    {
        if (go.Pool is { } pool) pool.Release(go);
        else host.Destroy(go);
    }

    /// <summary>Recycles every child of <paramref name="parent"/>: a level's creatures put back at once.</summary>
    public static void RecycleChildren(this EngineHost host, Transform parent)
    {
        // Backwards, as destroying one outside a frame takes it out of the list at once.
        for (int i = parent.ChildCount - 1; i >= 0; i--) host.Recycle(parent.GetChild(i).GameObject);
    }
}
