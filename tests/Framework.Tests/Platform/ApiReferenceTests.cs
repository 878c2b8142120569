/*
 * Compares docs/lua-api.md with the Markdown held in ScriptApiReference, and checks that this text
 * contains some chosen rows.
 */
using Framework.Platform.Lua.Binding;
using Framework.Tests.Support;

namespace Framework.Tests.Platform;

/// <summary>The committed scripters' reference is the one the binding generator writes from the bound classes.</summary>
public sealed class ApiReferenceTests
{
    [Fact]
    public void The_committed_reference_is_current()
    {
        var committed = RepositoryFiles.PathOf("docs", "lua-api.md");
        // A missing file counts as empty text, so it takes the same path as an outdated one.
        var current = File.Exists(committed) ? File.ReadAllText(committed) : "";
        if (current == ScriptApiReference.Markdown) return;

        // The repository is left untouched: the current text goes to a temporary file with a
        // random suffix, and the failure message gives the command that copies it into place.
        var fresh = Path.Combine(Path.GetTempPath(), "lua-api-" + Guid.NewGuid().ToString("N")[..8] + ".md");
        File.WriteAllText(fresh, ScriptApiReference.Markdown);
        Assert.Fail($"docs/lua-api.md is out of date with the bound classes; the current one is at {fresh} (cp {fresh} {committed})");
    }

    [Theory]
    [InlineData("## LuaCallHostUtil")]
    [InlineData("| `LuaCallHostUtil.ContainAsset(path: string)` | boolean | Whether the catalogue knows the path. |")]
    [InlineData("| `LuaCallHostUtil.LoadAsset(path: string, backAction: function(obj, path), type: integer)` | none |")]
    [InlineData("| `ListenerToc` |")]
    [InlineData("## ResourceManager")]
    [InlineData("## SceneObject")]
    public void The_reference_names_globals_members_their_arguments_and_the_script_callbacks(string line)
    {
        // Rows are matched as fragments, so one may stop before its description, as the LoadAsset
        // row does.
        Assert.Contains(line, ScriptApiReference.Markdown);
    }
}
