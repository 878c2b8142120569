/*
 * Maps a C# type to the code fragments that carry it between Lua and C#. Of tests the type from
 * the most specific case to the most general and returns a Shape holding two templates, one for
 * reading and one for pushing, or null if no case fits. Delegates go through Callback, which
 * builds the adapter lambda from the fragments CallbackPush gives for its parameters. The
 * fragments are plain text and expect the names l, b and member to be in scope where they are
 * pasted.
 */
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>
/// How one C# type crosses the Lua stack in generated code: the expression
/// that reads it as an argument, the statement that pushes it as a result, and
/// its name in the scripters' reference. A type without a shape is left to the
/// reflective path.
/// </summary>
internal sealed class Shape
{
    private const string Args = "global::Framework.Platform.Lua.Binding.ScriptArgs";

    /// <summary>
    /// Takes the stack index and the argument number, both as source text. A null template means
    /// the type cannot cross in that direction.
    /// </summary>
    private readonly Func<string, string, string>? _read;
    private readonly Func<string, string>? _push;

    private Shape(string luaName, Func<string, string, string>? read, Func<string, string>? push)
    {
        LuaName = luaName;
        _read = read;
        _push = push;
    }

    public string LuaName { get; }

    public bool CanRead => _read != null;

    public bool CanPush => _push != null;

    /// <summary>The expression reading stack slot <paramref name="index"/> (argument number <paramref name="argument"/>).</summary>
    public string Read(string index, string argument) => _read!(index, argument);

    /// <summary>
    /// The result is a whole statement with its semicolon, while Read gives a bare expression.
    /// Check CanPush first: a callback shape has no push template, and calling this on it throws.
    /// </summary>
    public string Push(string value) => _push!(value);

    public static Shape? Of(ITypeSymbol type)
    {
        var name = TypeName(type);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new Shape("boolean", (i, n) => $"{Args}.Bool(l, {i}, member, {n})", v => $"{Args}.PushBoolean(l, {v});");
            case SpecialType.System_Int32:
                return new Shape("integer", (i, n) => $"{Args}.Int(l, {i}, member, {n})", v => $"{Args}.PushInteger(l, {v});");
            case SpecialType.System_Int64:
                return new Shape("integer", (i, n) => $"{Args}.Integer(l, {i}, member, {n})", v => $"{Args}.PushInteger(l, {v});");
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_UInt32:
                // The stack value is read as a wide integer and narrowed under checked, so 300
                // passed for a byte throws an OverflowException instead of wrapping to 44.
                return new Shape("integer", (i, n) => $"checked(({name}){Args}.Integer(l, {i}, member, {n}))", v => $"{Args}.PushInteger(l, {v});");
            case SpecialType.System_Single:
                return new Shape("number", (i, n) => $"(float){Args}.Number(l, {i}, member, {n})", v => $"{Args}.PushNumber(l, {v});");
            case SpecialType.System_Double:
                return new Shape("number", (i, n) => $"{Args}.Number(l, {i}, member, {n})", v => $"{Args}.PushNumber(l, {v});");
            case SpecialType.System_String:
                return new Shape("string", (i, n) => $"b.String(l, {i}, member, {n})!", v => $"b.PushString(l, {v});");
            case SpecialType.System_Object:
                return new Shape("any", (i, n) => $"b.Object<object>(l, {i}, member, {n})!", v => $"b.PushObject(l, {v});");
        }
        // An enum argument is its number, or the enum value itself as the reflective path gives it.
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Enum } e)
            return new Shape("integer (" + e.Name + ")",
                (i, n) => $"({Args}.TypeOf(l, {i}) == global::KeraLua.LuaType.UserData ? b.Value<{name}>(l, {i}, member, {n}) : checked(({name}){Args}.Integer(l, {i}, member, {n})))",
                v => $"{Args}.PushInteger(l, (long){v});");
        // The byte, object and string array cases must come before the general reference type case
        // below, which accepts every array without type parameters and would read it as a host
        // object. Only reading differs here; results are still pushed as objects.
        if (type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte })
            return new Shape("string (bytes)", (i, n) => $"{Args}.Bytes(b, l, {i}, member, {n})!", v => $"b.PushObject(l, {v});");
        if (type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Object })
            return new Shape("table of values", (i, n) => $"{Args}.Objects(b, l, {i}, member, {n})!", v => $"b.PushObject(l, {v});");
        if (IsStringList(type))
            return new Shape("table of strings", (i, n) => $"{Args}.Strings(b, l, {i}, member, {n})!", v => $"b.PushObject(l, {v});");
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Delegate } d) return Callback(d, name);
        // The type test covers all three kinds, and the type parameter test applies to each of
        // them. An open type such as List<T> is refused because the generated code could not name
        // T.
        if (type.IsReferenceType && type.TypeKind is TypeKind.Class or TypeKind.Interface or TypeKind.Array && !ContainsTypeParameter(type))
            return new Shape(DocName(type), (i, n) => $"b.Object<{name}>(l, {i}, member, {n})!", v => $"b.PushObject(l, {v});");
        // A value (colour, vector, span of time) reaches scripts boxed, as the reflective path gives it;
        // as an argument it is read straight out of that box.
        if (IsPlainValue(type))
            return new Shape(type.Name, (i, n) => $"b.Value<{name}>(l, {i}, member, {n})", v => $"b.PushObject(l, {v});");
        // Reached by, for example, ulong, decimal, nullable values, ref structs and bare type
        // parameters.
        return null;
    }

    /// <summary>A struct of its own (not a number, an enum, a generic or a stack-only type).</summary>
    public static bool IsPlainValue(ITypeSymbol type) =>
        type is INamedTypeSymbol { TypeKind: TypeKind.Struct, IsRefLikeType: false, IsGenericType: false, SpecialType: SpecialType.None };

    /// <summary>A delegate the host calls back: made from a script function once, pushing each argument.</summary>
    private static Shape? Callback(INamedTypeSymbol d, string name)
    {
        var invoke = d.DelegateInvokeMethod;
        // Only void delegates are accepted, as the generated lambda returns nothing to the host.
        if (invoke == null || !invoke.ReturnsVoid || d.IsGenericType && ContainsTypeParameter(d)) return null;
        var names = new List<string>();
        var pushes = new List<string>();
        foreach (var p in invoke.Parameters)
        {
            if (p.RefKind != RefKind.None) return null;
            var push = CallbackPush(p.Type, "a" + names.Count);
            // One parameter that cannot be pushed, such as a struct, leaves the whole delegate
            // without a shape.
            if (push == null) return null;
            names.Add("a" + names.Count);
            pushes.Add(push);
        }
        // For Action<int, string> this gives "static cb => (a0, a1) => { cb.Begin();
        // cb.Push((long)a0); cb.Push(a1); cb.Finish(); }". Pushes keep the parameter order,
        // between Begin and Finish.
        var lambda = $"static cb => ({string.Join(", ", names)}) => {{ cb.Begin(); {string.Join(" ", pushes)} cb.Finish(); }}";
        var doc = "function(" + string.Join(", ", invoke.Parameters.Select(p => p.Name)) + ")";
        return new Shape(doc, (i, n) => $"b.Callback<{name}>(l, {i}, member, {n}, {lambda})!", null);
    }

    /// <summary>
    /// Returns the statement that hands one callback argument to the script, or null for a type it
    /// cannot pass. Numbers are widened to long or double, and enums go as their number.
    /// </summary>
    private static string? CallbackPush(ITypeSymbol type, string value)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return $"cb.Push({value});";
            case SpecialType.System_String:
                return $"cb.Push({value});";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return $"cb.Push((double){value});";
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
                return $"cb.Push((long){value});";
        }
        if (type.TypeKind == TypeKind.Enum) return $"cb.Push((long){value});";
        return type.IsReferenceType ? $"cb.PushObject({value});" : null;
    }

    /// <summary>
    /// Accepts string[] and the three read-only interfaces named below. List&lt;string&gt; is not
    /// among them, so it is read as a host object.
    /// </summary>
    private static bool IsStringList(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol { Rank: 1 } array) return array.ElementType.SpecialType == SpecialType.System_String;
        return type is INamedTypeSymbol { IsGenericType: true } named
               && named.TypeArguments.Length == 1
               && named.TypeArguments[0].SpecialType == SpecialType.System_String
               && named.ConstructedFrom.ToDisplayString() is "System.Collections.Generic.IReadOnlyList<T>"
                   or "System.Collections.Generic.IEnumerable<T>" or "System.Collections.Generic.IReadOnlyCollection<T>";
    }

    /// <summary>
    /// Looks through array elements and type arguments, so Dictionary&lt;string, T[]&gt; counts as
    /// open.
    /// </summary>
    public static bool ContainsTypeParameter(ITypeSymbol type) => type switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol a => ContainsTypeParameter(a.ElementType),
        INamedTypeSymbol n => n.TypeArguments.Any(ContainsTypeParameter),
        _ => false,
    };

    /// <summary>
    /// Gives names with the global:: prefix, so the generated code does not depend on using
    /// directives or clash with local names.
    /// </summary>
    public static string TypeName(ITypeSymbol type) =>
        type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>
    /// Builds a short name without namespaces: Dictionary&lt;string, int[]&gt; becomes
    /// "Dictionary&lt;String, Int32[]&gt;", since Name gives the type's own name and not the C#
    /// keyword.
    /// </summary>
    private static string DocName(ITypeSymbol type) => type switch
    {
        IArrayTypeSymbol a => DocName(a.ElementType) + "[]",
        INamedTypeSymbol { IsGenericType: true } n => n.Name + "<" + string.Join(", ", n.TypeArguments.Select(DocName)) + ">",
        _ => type.Name,
    };
}
