using System.Text.Json;
using Quillon.Engine;
using Quillon.Engine.Resources;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI;

/// <summary>
/// The country flag catalogue, authored in "app/flags.json". A flag's number is stored in records, sent to the
/// backend as the country statistic and read by other players, so each code keeps the number written beside it
/// for good: the catalogue was numbered once in code order from 1, and a new code gets the next free number.
/// The pictures are made here from the code ("Images/FlagIcons/XX").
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

    private static FlagHolder? _shared;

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
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("flags", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("FlagHolder.Load: the file needs a list \"flags\"");
        }

        var holder = new FlagHolder();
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

    /// <summary>Makes each flag's picture and registers it under its path.</summary>
    public void RegisterPictures(GameEngine engine)
    {
        foreach (var flag in flagIcons)
        {
            if (engine.Resources.LoadPicture(flag.icon) is null)
            {
                engine.Resources.RegisterPicture(flag.icon, MakePicture(flag.countryCode));
            }
        }
    }

    private static readonly byte[][] Colours =
    [
        [206, 17, 38], [0, 56, 168], [255, 255, 255], [0, 122, 61], [252, 209, 22], [0, 0, 0],
        [0, 146, 70], [237, 41, 57], [0, 114, 198], [255, 140, 0], [128, 0, 32], [65, 182, 230],
    ];

    // Three bands whose colours and direction follow from the two letters, so every code has its own picture.
    private static Picture MakePicture(string code)
    {
        const int width = 48, height = 32;
        int a = code[0] - 'A', b = code[1] - 'A';
        var bands = new[] { Colours[(a * 7 + b) % Colours.Length], Colours[(b * 5 + 2) % Colours.Length], Colours[(a + b * 3 + 4) % Colours.Length] };
        bool vertical = (a + b) % 2 == 0;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var colour = bands[vertical ? x * 3 / width : y * 3 / height];
                int at = (y * width + x) * 4;
                rgba[at] = colour[0];
                rgba[at + 1] = colour[1];
                rgba[at + 2] = colour[2];
                rgba[at + 3] = 255;
            }
        }

        return new Picture(PictureFolder + code, width, height, rgba);
    }
}
