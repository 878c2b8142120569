/*
 * Supplies the singleton bases with a cleaned object name for logging and the error for a second
 * instance.
 */
using System.Diagnostics;
using Engine.Core;

namespace Framework.Host;

/// <summary>Texts shared by the singleton component bases.</summary>
internal static class SingletonNames
{
    /// <summary>
    /// Drops each "(Clone)" wherever it stands, so "Bag(Clone)" gives "Bag"; the object keeps its
    /// name.
    /// </summary>
    public static string Plain(SceneObject o) => o.Name.Replace("(Clone)", "");

    /// <summary>
    /// Only builds the exception; the caller must throw it, and the stack trace starts there.
    /// </summary>
    [StackTraceHidden]
    public static InvalidOperationException Duplicate(Type type) =>
        new($"Cannot have two instances of a SingletonComponent: {type.FullName}.");
}
