using Quillon.Game.App.Records;

namespace Quillon.Game.Online;

/// <summary>The party controller's record keeping.</summary>
public static class PartyManager
{
    /// <summary>Keeps the code of the party last joined in the player record, saved and queued for the backend.</summary>
    public static void StorePartyCode(string partyCode)
    {
        var player = PlayerJSON.Instance;
        player.latestPartyCode = partyCode ?? string.Empty;
        player.SaveToPlayerPrefs(true, false, false);
    }
}
