using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tevo.Engine.Data;

/// <summary>The text of one parsed data file, kept so a value read from it can be traced back to its line and
/// position. The bytes live on the pinned heap, where a value's raw span can be placed by its address.</summary>
internal sealed class DataSource
{
    public readonly string name;
    readonly byte[] bytes;
    readonly List<int> lineStarts = new() { 0 };

    public DataSource(string name, byte[] utf8)
    {
        this.name = name;
        bytes = GC.AllocateUninitializedArray<byte>(utf8.Length, pinned: true);
        utf8.CopyTo(bytes, 0);
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
    }

    public ReadOnlyMemory<byte> memory => bytes;

    /// <summary>The line and position (both from 1, the position in bytes as the parser counts it) of a value of this
    /// file; false for a value of another document.</summary>
    public bool TryLocate(JsonElement value, out int line, out int position)
    {
        line = position = 0;
        if (bytes.Length == 0) return false;
        ReadOnlySpan<byte> raw;
        try
        {
            raw = JsonMarshal.GetRawUtf8Value(value);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        if (raw.IsEmpty) return false;
        long offset = Unsafe.ByteOffset(ref bytes[0], ref MemoryMarshal.GetReference(raw));
        if (offset < 0 || offset >= bytes.Length) return false;
        int at = (int)offset;
        int index = lineStarts.BinarySearch(at);
        if (index < 0) index = ~index - 1;
        line = index + 1;
        position = at - lineStarts[index] + 1;
        return true;
    }
}
