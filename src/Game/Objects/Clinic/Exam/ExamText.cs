using System.Globalization;
using System.Text.Json.Nodes;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>Readings the examination machines save as text: three decimals, always with a point whatever the player's language.</summary>
static class ExamText
{
    public static JsonNode F3(float v) => JsonValue.Create(v.ToString("F3", CultureInfo.InvariantCulture))!;
}
