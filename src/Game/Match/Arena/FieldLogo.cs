using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// One of a pitch's four logos painted on the floor. It shows our own mark unless the tournament, the title data or
/// the settings give an image address; the image is fetched under the match's image rules and kept for the run by
/// its address, so a later match with another address fetches that one, and a failed fetch keeps the mark.
/// </summary>
public sealed class FieldLogo : Component
{
    public enum LogoPos
    {
        Middle = 0,
        Left = 1,
        Right = 2,
        Center = 3,
    }

    public const string FieldLogoKey = "FIELD_LOGO";
    public const string FieldLogo2Key = "FIELD_LOGO_2";
    public const string FieldLogo3Key = "FIELD_LOGO_3";
    public const string FieldLogo4Key = "FIELD_LOGO_4";
    public const string BrandAdsKey = "FIELD_BRAND_ADS_ON";
    public const string AllFaceUserKey = "FIELD_LOGO_ALL_FACE_USER";

    /// <summary>Downloaded images by address, for the whole run.</summary>
    public static Dictionary<string, Picture> cachedTextures => cachedTexturesRun.Value;
    private static readonly RunLocal<Dictionary<string, Picture>> cachedTexturesRun = new(() => new(StringComparer.Ordinal));

    public LogoPos logoPos;
    public bool onOtherSide;
    public WorldPicture? spriteRenderer;
    public SceneObject? adHolder;

    /// <summary>The fetch in flight, for whoever waits on it (tests).</summary>
    public Task? Download { get; private set; }

    /// <summary>Forgets the downloaded images (a new run).</summary>
    public static void ResetForNewRun() => cachedTextures.Clear();

    /// <summary>The address this place shows and whether it is fetched afresh whatever the cache holds; empty for none.</summary>
    public (string Address, bool Forced) AddressFor()
    {
        var storage = GameHost.Storage;
        var settings = PlayerSettingsJSON.Instance;
        switch (logoPos)
        {
            case LogoPos.Middle:
                {
                    string sponsor = GetTournamentUrl(true);
                    return sponsor.Length > 4 ? (sponsor, true) : (storage.GetString(FieldLogoKey), false);
                }

            case LogoPos.Left:
                {
                    string address = storage.GetString(FieldLogo2Key);
                    if (adHolder is { IsAlive: true } ad && (address.Length >= 5 || storage.GetInt(BrandAdsKey) != 1)) SceneObject.Destroy(ad);
                    return (address, false);
                }

            case LogoPos.Right:
                return ((settings.FIELD_LOGO_3 ?? string.Empty).Length > 3 ? settings.FIELD_LOGO_3! : storage.GetString(FieldLogo3Key), false);
            case LogoPos.Center:
                {
                    string icon = GetTournamentUrl(false);
                    if (icon.Length > 4) return (icon, true);
                    return ((settings.FIELD_LOGO_4 ?? string.Empty).Length > 3 ? settings.FIELD_LOGO_4! : storage.GetString(FieldLogo4Key), false);
                }

            default:
                return (string.Empty, false);
        }
    }

    /// <summary>The tournament's image for this match: a watched tournament replay carries its own; there is no tournament room in this build.</summary>
    public static string GetTournamentUrl(bool sponsor)
    {
        var watch = GameWatchReplaySetup.Instance;
        if (watch.WatchReplay) return (sponsor ? watch.SponsorImageUrl : watch.IconUrl) ?? string.Empty;
        return string.Empty;
    }

    public void Setup()
    {
        var (address, forced) = AddressFor();
        if (address.Length <= 4) return;
        if (!forced && cachedTextures.TryGetValue(address, out var cached)) SetTexture(cached);
        else Download = LoadImage(address);
    }

    public async Task LoadImage(string address)
    {
        var picture = await PictureFetch.Fetch(Engine, MatchServices.Of(Engine).Scene.Arena.Images, address, "FieldLogo.LoadImage()");
        if (picture == null) return;
        cachedTextures[address] = picture;
        if (IsAlive) SetTexture(picture);
    }

    public void SetTexture(Picture texture)
    {
        if (spriteRenderer == null) return;
        spriteRenderer.Picture = texture;
        spriteRenderer.Tint = Color.White;
    }

    /// <summary>Turns the logo to read from the local player's end: every logo when the title data asks, else the Center one only.</summary>
    public void SetLocalIsOtherTeam(bool localIsOtherTeam)
    {
        bool turns = GameHost.Storage.GetInt(AllFaceUserKey) == 1 || logoPos == LogoPos.Center;
        float yaw = turns && (localIsOtherTeam ^ onOtherSide) ? 180f : 0f;
        Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
    }

    protected override void OnStart() => Setup();
}
