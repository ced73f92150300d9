namespace NovaPatrol.Engine;

/// <summary>A method of a component bound to a control, resolved once when the scene is built.</summary>
public readonly struct ControlBinding
{
    public ControlBinding(Component target, string method)
    {
        Target = target;
        Method = method;
        Call = MethodTable.Get(target.GetType(), method);
    }

    public Component Target { get; }
    public string Method { get; }
    internal Action<Component> Call { get; }
    public bool IsSet => Target != null;
}
