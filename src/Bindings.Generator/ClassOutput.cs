namespace Bindings.Generator;

/// <summary>What the generator writes for one bound class: its source and its section of the reference.</summary>
internal sealed class ClassOutput(string global, string typeName, string source, string reference) : IEquatable<ClassOutput>
{
    public string Global { get; } = global;
    public string TypeName { get; } = typeName;
    public string Source { get; } = source;
    public string Reference { get; } = reference;

    public bool Equals(ClassOutput? other) =>
        other != null && Global == other.Global && TypeName == other.TypeName && Source == other.Source && Reference == other.Reference;

    public override bool Equals(object? obj) => Equals(obj as ClassOutput);

    public override int GetHashCode() => Source.GetHashCode();
}
