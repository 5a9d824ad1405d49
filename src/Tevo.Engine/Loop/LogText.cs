using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace Tevo.Engine.Loop;

/// <summary>A message built from an interpolated string, with its template beside it: the text with every number
/// (and vector) it holds left out. A fault that repeats every frame with a changing number (a time, a position) is
/// the same message each time, so the repeat counting goes by the template, not the exact text.</summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    const string NumberHole = "{#}";

    DefaultInterpolatedStringHandler text;
    DefaultInterpolatedStringHandler template;

    public LogText(int literalLength, int formattedCount)
    {
        text = new DefaultInterpolatedStringHandler(literalLength, formattedCount);
        template = new DefaultInterpolatedStringHandler(literalLength, formattedCount);
    }

    public void AppendLiteral(string value)
    {
        text.AppendLiteral(value);
        template.AppendLiteral(value);
    }

    public void AppendFormatted<T>(T value)
    {
        text.AppendFormatted(value);
        if (IsNumber<T>()) template.AppendLiteral(NumberHole);
        else template.AppendFormatted(value);
    }

    public void AppendFormatted<T>(T value, string? format)
    {
        text.AppendFormatted(value, format);
        if (IsNumber<T>()) template.AppendLiteral(NumberHole);
        else template.AppendFormatted(value, format);
    }

    public void AppendFormatted<T>(T value, int alignment)
    {
        text.AppendFormatted(value, alignment);
        if (IsNumber<T>()) template.AppendLiteral(NumberHole);
        else template.AppendFormatted(value, alignment);
    }

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        text.AppendFormatted(value, alignment, format);
        if (IsNumber<T>()) template.AppendLiteral(NumberHole);
        else template.AppendFormatted(value, alignment, format);
    }

    public void AppendFormatted(string? value)
    {
        text.AppendFormatted(value);
        template.AppendFormatted(value);
    }

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        text.AppendFormatted(value);
        template.AppendFormatted(value);
    }

    /// <summary>The text and its template; the handler is spent afterwards.</summary>
    internal (string text, string template) Finish() => (text.ToStringAndClear(), template.ToStringAndClear());

    static bool IsNumber<T>() =>
        typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(float) || typeof(T) == typeof(double)
        || typeof(T) == typeof(short) || typeof(T) == typeof(byte) || typeof(T) == typeof(uint) || typeof(T) == typeof(ulong)
        || typeof(T) == typeof(ushort) || typeof(T) == typeof(sbyte) || typeof(T) == typeof(decimal) || typeof(T) == typeof(Half)
        || typeof(T) == typeof(int?) || typeof(T) == typeof(float?) || typeof(T) == typeof(double?) || typeof(T) == typeof(long?)
        || typeof(T) == typeof(TimeSpan) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4);
}
