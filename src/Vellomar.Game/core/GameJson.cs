using System.Text.Json.Serialization;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>The game's JSON records, serialised by generated code.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(SaveData))]
public sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>The context with the engine's options (Chinese written as it is).</summary>
    public static GameJson Records { get; } = new(Json.NewOptions());
}
