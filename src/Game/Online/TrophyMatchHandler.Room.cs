using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Online;

public static partial class TrophyMatchHandler
{
    /// <summary>
    /// The rejoin record of an online match, kept as JSON under "Room". Its date carries its UTC offset, so a change
    /// of the clock's zone does not move its age; a record written without one is read as local time.
    /// </summary>
    public sealed class Room
    {
        public string name = string.Empty;
        public DateTimeOffset date;
        public string region = string.Empty;
        public bool isCustom;
        public bool isEndless;
        public string? formerRoomCode;

        public string ToJson() => new JsonObject
        {
            ["name"] = name,
            ["date"] = date.ToString("o", CultureInfo.InvariantCulture),
            ["region"] = region,
            ["isCustom"] = isCustom,
            ["isEndless"] = isEndless,
            ["formerRoomCode"] = formerRoomCode,
        }.ToJsonString();

        /// <summary>Reads a stored record; false for an empty text, bad JSON or a missing or wrong field.</summary>
        public static bool TryParse(string? text, out Room record)
        {
            record = new Room();
            if (string.IsNullOrWhiteSpace(text)) return false;
            try
            {
                if (JsonNode.Parse(text) is not JsonObject json) return false;
                string? roomName = json["name"]?.GetValue<string>();
                string? dateText = json["date"]?.GetValue<string>();
                if (string.IsNullOrEmpty(roomName) || dateText == null || !TryReadDate(dateText, out var at)) return false;
                record.name = roomName;
                record.date = at;
                record.region = json["region"]?.GetValue<string>() ?? string.Empty;
                record.isCustom = json["isCustom"]?.GetValue<bool>() ?? false;
                record.isEndless = json["isEndless"]?.GetValue<bool>() ?? false;
                record.formerRoomCode = json["formerRoomCode"]?.GetValue<string>();
                return true;
            }
            catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
            {
                return false;
            }
        }

        // "…+01:00" or "…Z" as written; a bare local time (older records) in the clock's own zone.
        private static bool TryReadDate(string text, out DateTimeOffset at)
        {
            at = default;
            bool hasOffset = text.EndsWith('Z') || (text.Length > 6 && (text[^6] == '+' || text[^6] == '-') && text[^3] == ':');
            if (hasOffset) return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);
            if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local)) return false;
            local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            at = new DateTimeOffset(local, GameHost.Clock.LocalTimeZone.GetUtcOffset(local));
            return true;
        }
    }
}
