using System.Text.Json;
using Quillon.Engine;
using Quillon.Engine.Resources;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Flags;

namespace Quillon.Game.App.UI;

/// <summary>
/// The country flag catalogue, authored in "app/flags.json". A flag's number is stored in records, sent to the
/// backend as the country statistic and read by other players, so each code keeps the number written beside it
/// for good: the catalogue was numbered once in code order from 1, and a new code gets the next free number.
/// The pictures are drawn from the code by <see cref="FlagPictures"/> ("Images/FlagIcons/XX").
/// </summary>
public class FlagHolder
{
    public const string DataFile = "flags.json";
    public const string PictureFolder = "Images/FlagIcons/";

    /// <summary>The stored choice; the picture itself is found by index and never stored.</summary>
    public sealed class FlagDetails
    {
        public int index;
        public string countryCode = string.Empty;
        public string icon = string.Empty;
    }

    private static ref FlagHolder? _shared => ref _sharedRun.Value;
    private static readonly RunLocal<FlagHolder?> _sharedRun = new();
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private FlagPictures? _look;

    public List<FlagDetails> flagIcons = new();

    public static FlagHolder Shared
    {
        get => _shared ??= Load(GameHost.ReadAppData(DataFile));
        set => _shared = value;
    }

    /// <summary>The flag of that country code, or the empty record (number 0, no code, no picture).</summary>
    public FlagDetails CountryCodeToFlag(string? code)
    {
        if (!string.IsNullOrEmpty(code))
        {
            foreach (var flag in flagIcons)
            {
                if (string.Equals(flag.countryCode, code, StringComparison.OrdinalIgnoreCase))
                {
                    return flag;
                }
            }
        }

        return new FlagDetails();
    }

    public static FlagHolder Load(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        if (!root.TryGetProperty("flags", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("FlagHolder.Load: the file needs a list \"flags\"");
        }

        var holder = new FlagHolder { _look = FlagPictures.Load(root) };
        var codes = new HashSet<string>(StringComparer.Ordinal);
        var numbers = new HashSet<int>();
        foreach (var entry in list.EnumerateArray())
        {
            string code = entry.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : string.Empty;
            int index = entry.TryGetProperty("index", out var i) && i.TryGetInt32(out int n) ? n : 0;
            if (code.Length != 2 || !code.All(char.IsAsciiLetterUpper))
            {
                throw new InvalidDataException("FlagHolder.Load: \"" + code + "\" is not a two-letter country code in capitals");
            }

            if (index < 1 || !numbers.Add(index) || !codes.Add(code))
            {
                throw new InvalidDataException("FlagHolder.Load: the flag " + code + " needs a number of its own from 1 (has " + index + ")");
            }

            holder.flagIcons.Add(new FlagDetails { index = index, countryCode = code, icon = PictureFolder + code });
        }

        return holder;
    }

    /// <summary>Registers each flag's picture under its path; the pictures are drawn once and shared by every engine of the process.</summary>
    public void RegisterPictures(GameEngine engine)
    {
        foreach (var flag in flagIcons)
        {
            if (engine.Resources.LoadPicture(flag.icon) is null)
            {
                if (!_pictures.TryGetValue(flag.icon, out var picture))
                {
                    picture = _look?.Draw(flag.countryCode, flag.icon) ?? new Picture(flag.icon, 0, 0);
                    _pictures[flag.icon] = picture;
                }

                engine.Resources.RegisterPicture(flag.icon, picture);
            }
        }
    }

    /// <summary>The catalogue entry of that number; the empty record for 0 or a number no flag has.</summary>
    public FlagDetails FlagOfIndex(int index)
    {
        foreach (var flag in flagIcons)
        {
            if (index > 0 && flag.index == index)
            {
                return flag;
            }
        }

        return new FlagDetails();
    }
}
