/*
 * Numbers layer names in order of adding and keeps, per layer, a bit mask of the layers it
 * touches.
 */
namespace NovaPatrol.Engine;

/// <summary>Which contact layers touch which; read from the scene data. Layers are 0 to 31.</summary>
public sealed class ContactMatrix
{
    readonly uint[] rows = new uint[32];
    readonly List<string> names = new();

    public IReadOnlyList<string> LayerNames => names;

    public int AddLayer(string name)
    {
        int existing = names.IndexOf(name);
        if (existing >= 0) return existing;
        if (names.Count == 32) throw new InvalidOperationException("at most 32 contact layers");
        names.Add(name);
        return names.Count - 1;
    }

    /// <summary>
    /// Gives -1 for an unknown name, where AddLayer would add it.
    /// </summary>
    public int LayerOf(string name) => names.IndexOf(name);

    public void Allow(int a, int b)
    {
        // Both rows are set, so argument order never matters: Allow(1, 3) adds 8 to row 1 and 2 to
        // row 3.
        rows[a] |= 1u << b;
        rows[b] |= 1u << a;
    }

    public void Allow(string a, string b) => Allow(AddLayer(a), AddLayer(b));

    public bool Touches(int a, int b) => (rows[a] & (1u << b)) != 0;

    internal uint Row(int layer) => rows[layer];
}
