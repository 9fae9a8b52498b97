using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// 2D bodies, trigger contacts and point and ray queries of one host. Colliders and bodies take part
/// while they are enabled on active objects. Queries see every such collider, triggers included;
/// hits come nearest first: by distance along the ray, then by the collider object's world z
/// (lower z is nearer the camera, which looks along +z), then the later created collider first.
/// </summary>
public sealed partial class Physics2D
{
    public const int AllLayers = ~0;

    readonly EngineHost host;
    readonly List<Collider2D> colliders = new();
    readonly List<Rigidbody2D> bodies = new();
    readonly uint[] ignoredLayers = new uint[32];
    long serial;

    // Contacts: one entry per touching pair, keyed by the pair's serials.
    readonly Dictionary<long, Contact> contacts = new();
    readonly Stack<Contact> contactPool = new();
    readonly List<Collider2D> triggers = new();
    readonly List<long> staleKeys = new();
    readonly List<ContactEvent> events = new();
    int stamp;

    internal Physics2D(EngineHost host) => this.host = host;

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public IReadOnlyList<Collider2D> Colliders => colliders;
    public int ContactCount => contacts.Count;

    internal long NextSerial() => ++serial;

    /// <summary>Stops (or restarts) trigger contacts between two layers; queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore) { ignoredLayers[layerA] |= 1u << layerB; ignoredLayers[layerB] |= 1u << layerA; }
        else { ignoredLayers[layerA] &= ~(1u << layerB); ignoredLayers[layerB] &= ~(1u << layerA); }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    static bool InMask(Collider2D c, int layerMask)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer <= 31 && (layerMask & (1 << layer)) != 0;
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        colliders.Add(c);
    }

    /// <summary>A collider that leaves ends its contacts at once: both sides hear the exit.</summary>
    internal void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        colliders.Remove(c);
        if (contacts.Count == 0) return;
        List<Contact>? ended = null;
        foreach (var pair in contacts)
            if (pair.Value.A == c || pair.Value.B == c) (ended ??= new()).Add(pair.Value);
        if (ended == null) return;
        foreach (var k in ended) contacts.Remove(k.Key);
        foreach (var k in ended)
        {
            Collider2D a = k.A, b = k.B;
            bool toA = k.ReportedA, toB = k.ReportedB;
            Release(k);
            if (toA) Notify(a, b, enter: false);
            if (toB) Notify(b, a, enter: false);
        }
    }

    internal void Register(Rigidbody2D b)
    {
        if (b.Registered) return;
        b.Registered = true;
        bodies.Add(b);
    }

    internal void Unregister(Rigidbody2D b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        bodies.Remove(b);
    }

    // ---------------------------------------------------------------- step

    /// <summary>One fixed step: moves the bodies, then reports contacts that started or ended.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Simulated && !b.IsDestroyed) b.Integrate(dt, Gravity);
        }
        FindContacts();
        DeliverEvents();
    }

    void FindContacts()
    {
        stamp++;
        triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.Refresh();
            c.StepBody = c.AttachedRigidbody;
            c.StepMoves = c.StepBody is { } body && body.Moves;
            if (c.IsTrigger) triggers.Add(c);
        }
        // A pair touches when one of them is a trigger and one of them has a moving body, as long as
        // they are not parts of the same body and their layers may meet.
        foreach (var t in triggers)
        {
            foreach (var o in colliders)
            {
                if (o == t || (o.IsTrigger && o.Serial < t.Serial)) continue;
                if (!t.StepMoves && !o.StepMoves) continue;
                if (t.StepBody != null && t.StepBody == o.StepBody) continue;
                int la = t.GameObject.Layer, lb = o.GameObject.Layer;
                if ((uint)la <= 31 && (uint)lb <= 31 && (ignoredLayers[la] & (1u << lb)) != 0) continue;
                if (!Geometry2D.Overlap(t, o)) continue;
                long key = Key(t, o);
                if (contacts.TryGetValue(key, out var existing)) { existing.Stamp = stamp; continue; }
                var contact = contactPool.Count > 0 ? contactPool.Pop() : new Contact();
                bool tFirst = t.Serial < o.Serial;
                contact.A = tFirst ? t : o; contact.B = tFirst ? o : t;
                contact.Key = key; contact.Stamp = stamp; contact.ReportedA = contact.ReportedB = false;
                contacts.Add(key, contact);
                events.Add(new ContactEvent(contact.A, contact.B, contact, contact.Generation, true, false, false));
            }
        }
        staleKeys.Clear();
        foreach (var pair in contacts)
            if (pair.Value.Stamp != stamp) staleKeys.Add(pair.Key);
        foreach (var key in staleKeys)
        {
            var contact = contacts[key];
            contacts.Remove(key);
            if (contact.ReportedA || contact.ReportedB)
                events.Add(new ContactEvent(contact.A, contact.B, null, 0, false, contact.ReportedA, contact.ReportedB));
            Release(contact);
        }
    }

    void DeliverEvents()
    {
        // Ends first, then starts. Callbacks may deactivate colliders, which ends their contacts at
        // once; an enter whose contact is already gone is not reported.
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Enter) continue;
                if (e.ToA) Notify(e.A, e.B, enter: false);
                if (e.ToB) Notify(e.B, e.A, enter: false);
            }
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (!e.Enter) continue;
                // Each side hears the enter only while the contact lasts: a callback that ends it
                // (by deactivating a collider) has already told the sides that heard it.
                var c = e.Contact!;
                if (c.Generation != e.Generation) continue;
                c.ReportedA = true;
                Notify(e.A, e.B, enter: true);
                if (c.Generation != e.Generation) continue;
                c.ReportedB = true;
                Notify(e.B, e.A, enter: true);
            }
        }
        finally { events.Clear(); }
    }

    static long Key(Collider2D a, Collider2D b)
    {
        long x = Math.Min(a.Serial, b.Serial), y = Math.Max(a.Serial, b.Serial);
        return (x << 32) ^ y;
    }

    void Release(Contact c)
    {
        c.A = null!; c.B = null!;
        c.Generation++;
        contactPool.Push(c);
    }

    /// <summary>Tells the components of the collider's object (and of its body's object, when that is another) about <paramref name="other"/>.</summary>
    void Notify(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.GameObject;
        if (go.Destroyed) return;
        NotifyObject(go, other, enter);
        var body = self.StepBody;
        if (body != null && !body.IsDestroyed && body.GameObject != go) NotifyObject(body.GameObject, other, enter);
    }

    void NotifyObject(GameObject go, Collider2D other, bool enter)
    {
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            if (host.ThrowComponentErrors) { Call(c, other, enter); continue; }
            try { Call(c, other, enter); }
            catch (Exception e) { host.ReportError(c, e); }
        }
    }

    static void Call(Component c, Collider2D other, bool enter)
    {
        if (enter) c.OnTriggerEnter(other);
        else c.OnTriggerExit(other);
    }

    sealed class Contact
    {
        public Collider2D A = null!, B = null!;
        public long Key;
        public int Stamp, Generation;
        /// <summary>Which sides heard the enter, and so will hear the exit.</summary>
        public bool ReportedA, ReportedB;
    }

    readonly record struct ContactEvent(Collider2D A, Collider2D B, Contact? Contact, int Generation, bool Enter, bool ToA, bool ToB);
}
