using System.Text.Encodings.Web;
using System.Text.Json.Serialization;
using System.Text.Json;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Storage;

/// <summary>
/// The few values the engine layer writes with the JSON serialiser, with their serialisation
/// made at build time (no reflection, so a trimmed build writes them the same).
/// </summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, object?>))]
internal sealed partial class PlatformJson : JsonSerializerContext
{
    /// <summary>Like <see cref="JsonSerializerContext"/>'s default, but writing non-ASCII text as it is (for stores that show it).</summary>
    public static PlatformJson Relaxed { get; } = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>A text as a JSON string literal.</summary>
    public static string Text(string value) => JsonSerializer.Serialize(value, Default.String);
}
