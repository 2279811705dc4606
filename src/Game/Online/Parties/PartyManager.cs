using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.App.UI;
using Quillon.Engine;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// Party codes: the party id is a code of 5 characters drawn from an alphabet without look-alikes. This makes and
/// joins parties by code, keeps the last code in the player record, and joins the party a launch link names each
/// time it is enabled (only a code that reads as one: anything else from outside is logged and dropped).
/// </summary>
public class PartyManager : Component
{
    public const int CustomGameSize = 6;

    public const int partyCodeLength = 5;

    /// <summary>The size of a party made or joined by code: half a match.</summary>
    public static int CodePartySize => GameEdition.Current.TotalPlayersDefault / 2;

    /// <summary>Whether the text is a party code as the game makes them: 5 characters of the code alphabet, upper case.</summary>
    public static bool IsPartyCode(string? code) =>
        code is { Length: > 0 } && code.Length == partyCodeLength && code.All(c => VxUtils.PartyCodeAlphabet.Contains(char.ToLowerInvariant(c)) && !char.IsLower(c));

    public static void StorePartyCode(string? code)
    {
        var player = PlayerJSON.Instance;
        player.latestPartyCode = code ?? string.Empty;
        player.SaveToPlayerPrefs(true, false, false);
    }

    /// <summary>The party channel of exactly this code is connected.</summary>
    public static bool IsInParty(string? code) => Darevev.Services.Team is { IsConnected: true } team && team.ID == code;

    public string CreateParty()
    {
        var code = VxUtils.GetRandomString(partyCodeLength);
        Darevev.Services.Team?.Create(code, CodePartySize, false);
        StorePartyCode(code);
        return code;
    }

    public void JoinParty(string? code)
    {
        StorePartyCode(code);
        Darevev.Services.Team?.Join(code, CodePartySize, false);
    }

    /// <summary>A code the player typed: it only joins a party that exists (and the service limits the misses).</summary>
    public void JoinPartyByCode(string? code)
    {
        StorePartyCode(code);
        Darevev.Services.Team?.JoinByCode(code, CodePartySize);
    }

    public void JoinedParty()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.ascend_chime_bright, 1f);
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    protected override void OnEnable() => HandleDeepLinks();

    private void HandleDeepLinks()
    {
        try
        {
            if (ProcessDeepLinkMngr.Instance is not { } links)
            {
                return;
            }

            var id = links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_ID);
            if (!id.HasValue() || links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_TYPE) != "p")
            {
                return;
            }

            links.ClearDeepLink();
            var code = id!.ToUpperInvariant();
            if (!IsPartyCode(code))
            {
                GameLog.Warning("PartyManager.HandleDeepLinks(): the link's party code " + ProcessDeepLinkMngr.QuotePrefix(id) + " is not a code; it is dropped");
                return;
            }

            JoinParty(code);
        }
        catch (Exception error)
        {
            GameLog.Error("ERROR WHEN CALLING PartyManager.HandleDeepLinks(): e:" + error.Message);
        }
    }
}
