/*
 * Runs ScriptBindingGenerator in memory over a small source text and checks that the result
 * compiles. Marked supplies a class with many member shapes, and References supplies the
 * assemblies it is compiled against. The generated trees are then searched as plain text, to see
 * which members are bound directly and which are listed as reflective.
 */
using Bindings.Generator;
using Framework.Platform.Lua;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Framework.Tests.Platform;

/// <summary>The generator over a class marked later: whatever its members, the build succeeds.</summary>
public sealed class BindingGeneratorTests
{
    /// <summary>
    /// RegisterAll is a partial method without a body, which is legal whether or not another part
    /// implements it. A member added to Newcomer may also change the exact list of reflective names
    /// that the test expects.
    /// </summary>
    private const string Marked = """
        using System;
        using System.Collections.Generic;
        using System.Numerics;
        using Framework.Platform;

        namespace Framework.Platform.Lua.Binding
        {
            internal static partial class GeneratedBindings { static partial void RegisterAll(Framework.Platform.Lua.ScriptVm vm); }
        }

        namespace Later
        {
            /// <summary>Added by another team after the generator was written.</summary>
            [ScriptVisible]
            public class Newcomer
            {
                public int Count;
                public const string Kind = "new";
                public Vector3 Where { get; set; }
                public string Name { get; init; } = "";
                public event Action? Changed;
                public int this[int i] => i;
                /// <summary>Adds to the count.</summary>
                public int Add(int by, bool twice = false) => Count += twice ? 2 * by : by;
                public void Take(out int x) => x = Count;
                public T? Make<T>() where T : class => null;
                public T Echo<T>(T value) => value;
                public void Over(int a) { }
                public void Over(string b) { }
                public static void Many(params int[] values) { }
                public ref int Slot => ref Count;
                public Span<byte> Bytes() => default;
                public void Notify(Func<int, int> f) { }
                public void Listen(Action<string, Newcomer> f) { }
                public List<Vector3> Points() => new();
                public void Raise() => Changed?.Invoke();
            }
        }
        """;

    [Fact]
    public void Every_member_shape_either_binds_or_falls_back_and_the_output_compiles()
    {
        // Nullable annotations are switched on because the source uses them, as in Action? and T?.
        var compilation = CSharpCompilation.Create("Later",
            [CSharpSyntaxTree.ParseText(Marked)],
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new ScriptBindingGenerator());

        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorErrors);
        // Warnings are let through; only errors count, and they are kept as text so that a failing
        // assertion shows them.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        // Single also fails when the generator writes no such file, or more than one.
        var binding = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("Binding.Newcomer.g.cs", StringComparison.Ordinal)).ToString();
        var reference = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("ScriptApiReference.g.cs", StringComparison.Ordinal)).ToString();

        Assert.Empty(generatorErrors);
        Assert.Empty(errors);
        // Similar shapes can part ways: Make<T>() is bound directly and Echo<T>(T) is not, and
        // Listen with its Action is bound while Notify with its Func is not. Slot and the indexer
        // are not looked for by name; they only have to leave the output compiling.
        foreach (var direct in new[] { "c.Method(\"Add\"", "c.Get(\"Count\"", "c.Set(\"Count\"", "c.StaticGet(\"Kind\"", "c.Method(\"Listen\"", "c.Method(\"Make\"", "c.Get(\"Name\"", "c.Get(\"Where\"", "c.Set(\"Where\"" })
            Assert.Contains(direct, binding);
        // An init accessor works only during construction, so Name gets a reader but no writer.
        Assert.DoesNotContain("c.Set(\"Name\"", binding);
        // The names must match exactly and in alphabetical order.
        Assert.Contains("Through the reflective path (slower): `Bytes`, `Changed`, `Echo`, `Many`, `Notify`, `Over`, `Take`.", reference);
        Assert.Contains("| `obj:Add(by: integer, twice: boolean = false)` | integer | Adds to the count. |", reference);
    }

    private static IEnumerable<MetadataReference> References()
    {
        // The runtime publishes the paths of its platform assemblies as one string, joined by the
        // system's path separator. The framework's own assemblies may be in it too, hence the
        // Distinct.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var ours = new[] { typeof(ScriptVm).Assembly, typeof(Engine.Core.Component).Assembly, typeof(KeraLua.Lua).Assembly, typeof(NLua.Lua).Assembly }
            .Select(a => a.Location);
        return platform.Concat(ours).Distinct().Select(p => MetadataReference.CreateFromFile(p));
    }
}
