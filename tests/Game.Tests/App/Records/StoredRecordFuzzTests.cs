/*
 * Damages valid stored texts at random and checks one rule: a load that logs a warning must leave
 * the exact original under the backup key, and a load without one must leave no backup. GoodText
 * supplies the starting text for a storage key, Mutate damages it, and Load and Save run the
 * matching record's own code. Each case has its own host, so storage and log lines do not carry
 * over between cases.
 */
using System.Text.Json.Nodes;
using Quillon.Engine.Core;
using Quillon.Game.App.Records;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Records;

/// <summary>
/// Seeded, bounded fuzzing of the records kept in local storage. A damaged record always loads; when the
/// reader had to reset or drop anything, the original text is kept aside before the first save, so no
/// damage ever costs the only copy. A failure names the seed's case and the text.
/// </summary>
public sealed class StoredRecordFuzzTests
{
    private const int Cases = 120;

    /// <summary>
    /// Wrong kinds and edge values: 2147483648 is one past the int range, and 1e400 is parsed from
    /// text because it exceeds what a double can hold. Some tokens fit some fields, such as 0 for a
    /// number, so a mutated text may still load without complaint.
    /// </summary>
    private static readonly JsonNode?[] Tokens =
    [
        null, "x", "", 0, -1, 3.5, 2147483648L, JsonNode.Parse("1e400"), true, new JsonArray(), new JsonObject(), new JsonArray(JsonValue.Create(1)),
    ];

    public static TheoryData<string> Stores => [PlayerJSON.playerPref, PlayerSettingsJSON.playerPref, ChampStats.PREF];

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_damaged_stored_record_loads_and_is_kept_aside_whenever_anything_of_it_was_not_read(string key)
    {
        // The seed depends on the key's length rather than its hash code, which differs between
        // runs in .NET, so a failing case can be repeated. Adding or removing a draw in Mutate
        // changes the cases that follow.
        var rng = new Random(1305 + key.Length);
        string good = GoodText(key);
        for (int i = 0; i < Cases; i++)
        {
            string stored = Mutate(rng, good);
            var host = new AppTestHost();
            host.Storage.SetString(key, stored);

            Load(key);
            // Read before Save so that only messages from loading count. The backup is checked
            // after Save, since that is when the original text gets overwritten.
            bool complained = host.Log.Lines.Any(l => l.Level >= LogLevel.Warning);
            string backup = key + UnreadableRecord.BackupSuffix + "1";
            Save(key);

            string where = $"case {i}: {stored}";
            if (complained)
            {
                Assert.True(host.Storage.GetString(backup) == stored, where);
            }
            else
            {
                Assert.False(host.Storage.HasKey(backup), where);
            }
        }
    }

    private static string GoodText(string key) => key switch
    {
        PlayerJSON.playerPref => new PlayerJSON
        {
            totalWins = 12,
            totalLosses = 4,
            username = "Ana",
            currentChampion = ChampionInfo.Character.Hoopster,
            champ03_trophies = 140,
            champ03_unlocked = true,
            adRev = 0.25,
            sessions = 9,
        }.ToJson(),
        PlayerSettingsJSON.playerPref => new PlayerSettingsJSON { soundOff = true }.ToJson(),
        _ => "[{\"character\":5,\"wins\":3,\"ties\":1,\"losses\":2},{\"character\":0,\"wins\":1,\"ties\":0,\"losses\":0}]",
    };

    private static void Load(string key)
    {
        switch (key)
        {
            case PlayerJSON.playerPref:
                _ = PlayerJSON.Instance;
                break;
            case PlayerSettingsJSON.playerPref:
                _ = PlayerSettingsJSON.Instance;
                break;
            default:
                ChampStats.Initialize();
                break;
        }
    }

    private static void Save(string key)
    {
        switch (key)
        {
            case PlayerJSON.playerPref:
                PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
                break;
            case PlayerSettingsJSON.playerPref:
                PlayerSettingsJSON.Instance.SaveToPlayerPrefs(true, false, false);
                break;
            default:
                // Gives the list an entry even when the damaged one was dropped, so the save has
                // something to write over the stored text.
                ChampStats.AddWin(ChampionInfo.Character.Kicker);
                ChampStats.SaveToPlayerPrefs();
                break;
        }
    }

    /// <summary>One to three values (top-level or nested) swapped for tokens of other kinds; now and then the text cut short.</summary>
    private static string Mutate(Random rng, string good)
    {
        JsonNode root = JsonNode.Parse(good)!;
        for (int edits = rng.Next(1, 4); edits > 0; edits--)
        {
            JsonNode node = root;
            while (true)
            {
                if (node is JsonObject o && o.Count > 0)
                {
                    string name = o.ElementAt(rng.Next(o.Count)).Key;
                    // The type pattern covers both kinds before the && applies, so the draw is
                    // made for containers only. Half the time the walk goes inside; otherwise the
                    // whole container is replaced.
                    if (o[name] is JsonObject or JsonArray && rng.Next(2) == 0)
                    {
                        node = o[name]!;
                        continue;
                    }

                    // A JsonNode can have only one parent, so the shared token must be cloned
                    // before it is attached.
                    o[name] = Tokens[rng.Next(Tokens.Length)]?.DeepClone();
                }
                else if (node is JsonArray a && a.Count > 0)
                {
                    int at = rng.Next(a.Count);
                    if (a[at] is JsonObject or JsonArray && rng.Next(3) != 0)
                    {
                        node = a[at]!;
                        continue;
                    }

                    a[at] = Tokens[rng.Next(Tokens.Length)]?.DeepClone();
                }

                // Reached after a replacement, or at an empty container, in which case this edit
                // changes nothing.
                break;
            }
        }

        string text = root.ToJsonString();
        // About one text in 15 is cut. The length drawn is below the full length, so at least the
        // last character goes and the result may be empty.
        return rng.Next(15) == 0 ? text[..rng.Next(text.Length)] : text;
    }
}
