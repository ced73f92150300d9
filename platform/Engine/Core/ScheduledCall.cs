namespace NovaPatrol.Engine;

/// <summary>A pending call of a component's method by name. Pooled; never allocated per call in steady state.</summary>
public sealed class ScheduledCall
{
    internal Component Owner = null!;
    internal string Name = "";
    internal Action<Component> Method = null!;
    internal double Due;
    internal double Interval;
    internal bool Repeat;
    internal bool Cancelled;
    internal long Seq;
    internal long MinFrame;

    public string MethodName => Name;
}
