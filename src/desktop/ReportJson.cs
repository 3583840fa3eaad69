using System.Text.Json.Serialization;

namespace Kelvane.Desktop;

/// <summary>
/// The reports' JSON, generated at build time: a NativeAOT program has no code generation to
/// build serialisers from reflection at run time.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(RideReport))]
[JsonSerializable(typeof(PageReport))]
internal sealed partial class ReportJson : JsonSerializerContext;
