using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// Moves kinematic bodies and finds trigger contacts, one physics step at a time. The step, by role
/// (one file each):
/// - gather (PhysicsWorld.Gather.cs): every live collider becomes an entry, its centre, bounds and
///   shape in world units, with each layer's counts and widest bounds;
/// - pair search (PhysicsWorld.PairSearch.cs): the candidate pairs of layers that touch, from a
///   plain search over each pair of layers for small crowds, else from the grid;
/// - grid (PhysicsWorld.Grid.cs): the broad phase for crowds, a uniform grid rebuilt each step;
/// - exact tests (PhysicsWorld.ExactTests.cs): circle with circle, circle with box, box with box;
/// - pair order (PhysicsWorld.PairOrder.cs): the pairs to tell put in spawn order;
/// - this file: moving the bodies, and telling each side of a pair whether its contact begins or lasts.
///
/// Terms used throughout:
/// - entry: one collider of this step, as gathered; its index is the entry number.
/// - layer row: the contact matrix's row of a layer, a bit for each layer it touches.
/// - bounds: the axis-aligned box around a collider; a box's bounding circle is the circle around it.
/// - reach of a layer: half its widest bounds; a centre of that layer that touches anything lies
///   within that of the thing it touches.
/// - bucket: the run of entries of one layer in one cell of the grid (a counting sort by layer, row, column).
/// - item: what the grid's search reads of an entry, laid out array by array in bucket order.
/// - look: one collider searching the cells where a touching centre of the other layer can lie.
/// - round: one look's test of four candidates at once (one lane each).
/// - pair key: the two collider ids of a pair, the lower first, which outlive the step's entry numbers.
///
/// The step's loops are compiled optimised at their first call (AggressiveOptimization) rather than
/// starting on the build's precompiled code: a headless run would otherwise spend its first tenth of a
/// second in that slower code, since the runtime waits for a quiet spell before it recompiles anything.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;
    // Entries of this step, with room for an object each (the gathering grows them to the world's
    // object count): busy levels pass 260 objects, so they start at that size.
    const int EntryRoom = 512;
    Entry[] entries = new Entry[EntryRoom];
    int count;
    // How many layers this step's entries use (the highest in use, plus one).
    int layerCount;
    // Pairs found this step as entry pairs; those to deliver are then put in order, with their
    // collider id pairs beside them. The search keeps room for a whole target layer past the last
    // pair, so a crowd of a few dozen per layer already needs about a thousand: sized so up front,
    // play does not double these four arrays twice in its first waves.
    const int FoundRoom = 1024;
    long[] foundKeys = new long[FoundRoom], foundEntries = new long[FoundRoom];
    int foundCount;
    // The collider id pairs that touch in this step and in the last, in the search's order.
    long[] currentKeys = new long[FoundRoom], previousKeys = new long[FoundRoom];
    int previousCount;
    readonly PairSet previousSet = new();
    bool idsRiseWithEntries;
    // Collider ids by entry, side by side, for making the pair keys, and where each entry's object
    // stands in the world's list (which only grows until the frame ends, so the place holds for the
    // whole step, and the gathering stores no references).
    int[] entryIds = new int[EntryRoom];
    int[] entryObjects = new int[EntryRoom];
    // Each entry's place among the entries of its layer, in entry order (for entries that touch some layer).
    int[] entryRanks = new int[EntryRoom];

    struct Entry
    {
        public bool Circle;
        public Vector2 Center;
        public Vector2 AxisX, AxisY; // unit axes of a box
        public Vector2 Half;         // half extents of a box, or radius in X for a circle
        public Vector2 Min, Max;     // bounds
        public int Bucket;           // layer, row and column of the centre
        public float Bound;          // a box's bounding circle, a hair wide
        public uint Row;             // the layer row, 0 for an entry that touches nothing
        public int Layer;
    }

    internal PhysicsWorld(World world) => this.world = world;

    public ContactMatrix Contacts { get; } = new();

    /// <summary>Pairs that touched in the last step, for tests and reports.</summary>
    public int LastContactCount => previousCount;

    /// <summary>Candidate pairs given the exact test in the last step.</summary>
    public int LastPairTests { get; private set; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Integrate(List<GameObject> objects, float dt)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var body = go.Body;
            if (body == null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            Vector2 v = body.Velocity;
            if (v != Vector2.Zero)
            {
                Vector3 p = go.LocalPosition;
                go.LocalPosition = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
            // Kept within a turn, so a body that spins for hours still turns. Within a turn the
            // remainder is the angle itself, so the division is left for the step that crosses one.
            if (body.AngularVelocity != 0)
            {
                float turned = go.LocalRotation + body.AngularVelocity * dt;
                go.LocalRotation = MathF.Abs(turned) < 360f ? turned : turned % 360f;
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void FindContacts(List<GameObject> objects)
    {
        Gather(objects);
        FindPairs();
        // Every pair found is kept, by collider ids, to tell next step's contacts that last from
        // those that begin; only the pairs with a component on either side are put in order and
        // delivered. Until the first component runs, nothing can have changed since the gathering,
        // so every entry is still alive and its component count is the one gathered.
        int pairs = foundCount, delivered = 0;
        long[] keys = currentKeys;
        for (int k = 0; k < pairs; k++)
        {
            long pair = foundEntries[k];
            int ea = (int)(pair >> 32), eb = (int)pair;
            keys[k] = PairKey(entryIds[ea], entryIds[eb]);
            if (objects[entryObjects[ea]].components.Count > 0 || objects[entryObjects[eb]].components.Count > 0)
                foundEntries[delivered++] = pair;
        }
        foundCount = delivered;
        if (delivered > 0)
        {
            SortPairs();
            // Last step's pairs are looked up only when there is someone to tell.
            previousSet.Clear(previousCount);
            for (int k = 0; k < previousCount; k++) previousSet.Add(previousKeys[k]);
        }
        for (int k = 0; k < delivered; k++)
        {
            long pair = foundEntries[k];
            GameObject a = objects[entryObjects[(int)(pair >> 32)]], b = objects[entryObjects[(int)pair]];
            if (!Alive(a) || !Alive(b)) continue;
            bool stay = previousSet.Contains(foundKeys[k]);
            if (a.components.Count > 0) Deliver(a, b, stay);
            if (b.components.Count > 0) Deliver(b, a, stay);
        }
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        previousCount = pairs;
    }

    void Deliver(GameObject self, GameObject other, bool stay)
    {
        // Whatever an earlier contact of this step destroyed or switched off touches nothing more.
        if (!Alive(self) || !Alive(other)) return;
        var list = self.components;
        // A part added by this very contact is not set up yet: it hears of the touch from the next step.
        int parts = list.Count;
        for (int c = 0; c < parts; c++)
        {
            if (!Alive(self) || !Alive(other)) return;
            world.RunContact(list[c], other, stay);
        }
    }

    // The collider first: most objects have none, and it is the cheapest thing to ask. Asked of every
    // object each step: compiled into the loops rather than called.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Alive(GameObject go) => go.Collider is { Enabled: true } && go.ActiveInHierarchy;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
