/*
 * Turns the save record into UTF-8 JSON and back. Both write paths, a fresh array or a reused
 * buffer, go through the same hand-written member list, so their bytes agree. Reading instead lets
 * the serializer bind members by name, then fills absent lists and rejects null entries, so a
 * record handed out with true has two usable lists.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

/// <summary>
/// The save file's text: one compact JSON object, members in field order, UTF-8 without a
/// byte-order mark and without a final line break. Reading binds members by name.
/// </summary>
public static class SaveDataJson
{
    /// <summary>
    /// The serializer skips public fields unless told to include them.
    /// </summary>
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = false };

    public static byte[] ToUtf8(SaveData data)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it, so the buffer is complete only after this statement.
        using (var w = new Utf8JsonWriter(buffer, WriteOptions)) Write(w, data);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The record's bytes in a writer kept for reuse, valid until its next use; saves during play allocate nothing.</summary>
    public sealed class ReusableWriter
    {
        private readonly ArrayBufferWriter<byte> m_buffer = new(512);
        private readonly Utf8JsonWriter m_writer;

        public ReusableWriter() => m_writer = new Utf8JsonWriter(m_buffer, WriteOptions);

        public ReadOnlySpan<byte> ToUtf8(SaveData data)
        {
            // Rewinds the buffer but keeps its grown capacity. The writer must be reset too, since
            // it refuses a second root object after a finished one.
            m_buffer.ResetWrittenCount();
            m_writer.Reset(m_buffer);
            Write(m_writer, data);
            // The writer holds back its last bytes until flushed; without this the span would be
            // cut short.
            m_writer.Flush();
            return m_buffer.WrittenSpan;
        }
    }

    /// <summary>
    /// A member added to the record must be added here as well, under the exact name reading binds
    /// to, or it is silently dropped on save.
    /// </summary>
    private static void Write(Utf8JsonWriter w, SaveData data)
    {
        w.WriteStartObject();
        w.WriteNumber("stage_id", data.stage_id);
        w.WriteNumber("stage_clear_count", data.stage_clear_count);
        w.WriteStartArray("stage_data");
        // A null list is written as [], so it reads back as an empty one.
        if (data.stage_data is not null)
        {
            foreach (var s in data.stage_data)
            {
                w.WriteStartObject();
                w.WriteNumber("stageId", s.stageId);
                w.WriteNumber("clear_count", s.clear_count);
                w.WriteNumber("high_score", s.high_score);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray("generate_data");
        if (data.generate_data is not null)
        {
            foreach (var g in data.generate_data)
            {
                w.WriteStartObject();
                w.WriteNumber("CharacterType", (int)g.CharacterType);
                w.WriteNumber("Cell_X", g.Cell_X);
                w.WriteNumber("Cell_Y", g.Cell_Y);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteBoolean("once", data.once);
        w.WriteBoolean("isFirstClear", data.isFirstClear);
        w.WriteBoolean("isFirstMoneyGetted", data.isFirstMoneyGetted);
        w.WriteNumber("havingCoin", data.havingCoin);
        w.WriteNumber("generate_count", data.generate_count);
        w.WriteEndObject();
    }

    public static string ToJson(SaveData data) => Encoding.UTF8.GetString(ToUtf8(data));

    /// <summary>The record in a text; false (with the reason) when the text is not a record.</summary>
    public static bool TryParse(string text, out SaveData? data, out string problem)
    {
        data = null;
        try
        {
            data = JsonSerializer.Deserialize<SaveData>(text, ReadOptions);
        }
        catch (JsonException ex)
        {
            problem = "invalid JSON: " + ex.Message;
            return false;
        }
        // The text "null" is valid JSON and yields null without an exception.
        if (data is null)
        {
            problem = "not a JSON object";
            return false;
        }
        data.stage_data ??= new List<SaveData.StageData>();
        data.generate_data ??= new List<SaveData.GenerateData>();
        // An input such as {"stage_data":[null]} parses without error but leaves a null entry, so
        // the whole record is refused.
        if (data.stage_data.Contains(null!) || data.generate_data.Contains(null!))
        {
            data = null;
            problem = "a list holds an entry that is not an object";
            return false;
        }
        problem = "";
        return true;
    }
}
