using System.Runtime.CompilerServices;

namespace Framework.Diag;

/// <summary>
/// Builds an interpolated log message only when its writer is on (<typeparamref name="TGate"/>):
/// with the writer off, neither the text nor any of its values is formatted, so a call such as
/// <c>Log.Debug($"state {state}")</c> in a per-frame path costs one test.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogMessageHandler<TGate> where TGate : ILogGate
{
    private DefaultInterpolatedStringHandler _builder;

    public LogMessageHandler(int literalLength, int formattedCount, out bool isEnabled)
    {
        isEnabled = TGate.IsOn;
        IsEnabled = isEnabled;
        _builder = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool IsEnabled { get; }

    public void AppendLiteral(string value) => _builder.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _builder.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _builder.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _builder.AppendFormatted(value, alignment);

    public void AppendFormatted(ReadOnlySpan<char> value) => _builder.AppendFormatted(value);

    public void AppendFormatted(string? value) => _builder.AppendFormatted(value);

    /// <summary>The message, and the builder's pooled buffer back; empty when the writer was off.</summary>
    public string ToStringAndClear() => IsEnabled ? _builder.ToStringAndClear() : "";
}
