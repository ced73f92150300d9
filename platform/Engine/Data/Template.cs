/*
 * Keeps one definition beside its stack of pooled objects.
 */
namespace NovaPatrol.Engine;

public sealed class Template
{
    internal readonly Stack<GameObject> pool = new();

    public Template(ObjectDef def) => Def = def;

    public string Name => Def.Name;
    public ObjectDef Def { get; }
    /// <summary>
    /// Joined on first read, then cached, so later reads allocate nothing.
    /// </summary>
    public string CloneName => cloneName ??= Def.Name + "(Clone)";
    string? cloneName;
    public int PooledCount => pool.Count;
}
