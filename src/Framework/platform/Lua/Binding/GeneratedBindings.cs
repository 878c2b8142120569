namespace Framework.Platform.Lua.Binding;

/// <summary>
/// The entry to the bindings the source generator writes at build time for
/// every class marked <see cref="ScriptVisibleAttribute"/> and every engine
/// type listed with <see cref="ScriptVisibleTypeAttribute"/>.
/// </summary>
internal static partial class GeneratedBindings
{
    public static void Register(ScriptVm vm) => RegisterAll(vm);

    static partial void RegisterAll(ScriptVm vm);
}
