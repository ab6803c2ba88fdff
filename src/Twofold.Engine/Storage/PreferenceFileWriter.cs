using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Twofold.Engine.Storage;

/// <summary>
/// Turns the values into the file's bytes in buffers kept from save to save, so a save of the same few
/// keys costs no new memory. Not thread-safe: the store calls it under its save lock.
/// </summary>
internal sealed class PreferenceFileWriter
{
    // Room for a game's few keys made ahead, so not even the first save grows them.
    private readonly List<KeyValuePair<string, int>> sorted = new(32);
    private readonly ArrayBufferWriter<byte> bytes = new(2048);
    private readonly Utf8JsonWriter json;

    public PreferenceFileWriter() => json = new Utf8JsonWriter(bytes);

    /// <summary>The file for the values as they are now; valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(PreferenceValues values)
    {
        values.CopySorted(sorted);
        bytes.ResetWrittenCount();
        json.Reset(bytes);
        PreferenceFileFormat.Write(CollectionsMarshal.AsSpan(sorted), json);
        return bytes.WrittenSpan;
    }
}
