using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.GameModel;

namespace Vantora.GameView;

// Reading the hub's answer: every record is looked at (our own entry may lie far down), malformed ones are skipped.
public partial class ViewResultsCoop
{
    /// <summary>
    /// The leaderboard lines of an answer, in its order, and whether it is the single-player table. A record without
    /// <c>uids</c>, <c>data.team</c>, <c>data.perfects</c> or <c>score</c> is skipped and counted in <paramref name="skipped"/>.
    /// </summary>
    public static (List<TeamScorePair> Pairs, bool Solo) ReadRecords(JsonArray records, IReadOnlyCollection<string> connectedUids, out int skipped)
    {
        var pairs = new List<TeamScorePair>();
        bool solo = false;
        skipped = 0;
        foreach (var node in records)
        {
            if (node is not JsonObject r)
            {
                skipped++;
                continue;
            }
            if (Text(r["level_name"]) == LEVEL_NAME_SOLO) solo = true;
            if (r["uids"] is not JsonArray uids || r["data"] is not JsonObject data || Text(data["team"]) is not { } team
                || Integer(data["perfects"]) is not { } perfects || Number(r["score"]) is not { } score)
            {
                skipped++;
                continue;
            }
            int rank = r["ranks"] is JsonObject ranks && Integer(ranks["world"]) is { } world ? world : 0;
            pairs.Add(new TeamScorePair(rank, team, (float)score, perfects, Text(r["location_country_name"]) ?? "",
                Text(r["location_country_code"]) ?? "", 0f, CompareUIDs(uids, connectedUids), false));
        }
        return (pairs, solo);
    }

    /// <summary>A record is ours when its uids are exactly the connected phones' uids, in any order.</summary>
    public static bool CompareUIDs(JsonArray uids, IReadOnlyCollection<string> connectedUids)
    {
        if (uids.Count != connectedUids.Count) return false;
        foreach (var u in uids)
            if (Text(u) is not { } uid || !connectedUids.Contains(uid)) return false;
        return true;
    }

    private static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node is JsonValue n ? n.ToJsonString() : null;

    // Read through the JSON text: a value may hold any number type, parsed or built in code.
    private static double? Number(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    private static int? Integer(JsonNode? node) =>
        Number(node) is { } d && d >= int.MinValue && d <= int.MaxValue && Math.Floor(d) == d ? (int)d : null;
}
