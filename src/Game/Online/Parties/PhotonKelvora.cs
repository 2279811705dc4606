using System.Globalization;
using Darevev;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.App.UI.Components;
using Quillon.Engine;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The party controller of the menus: it keeps the realtime and chat services connected under the backend player
/// (once the login has given the real id and its ticket), publishes the local member's party data once a second
/// with what he is doing, sends him to the loading screen when every member shows "READY", fills the home screen's
/// teammate boxes and the custom-game slots, and offers the lobby's slot moves, kicks and switches.
/// </summary>
public class PhotonKelvora : Component
{
    public const string STATUS_HOME = "HOME";
    public const string STATUS_IN_MENUS = "IN_MENUS";
    public const string STATUS_SELECTING_CHARACTER = "SELECTING_CHARACTER";
    public const string STATUS_SELECTING_MODE = "SELECTING_MODE";
    public const string STATUS_GAME_RESULTS = "GAME_RESULTS";
    public const string STATUS_PLAYING = "PLAYING";
    public const string STATUS_OFFLINE = "OFFLINE";
    public const string STATUS_READY = "READY";
    public const string STATUS_TYPING = "TYPING";

    public const string KickReason = "LEADER KICKED YOU";

    // Errors of the publishing step, each written once: the step runs every second.
    private static HashSet<string> _reportedErrors => _reportedErrorsRun.Value;
    private static readonly RunLocal<HashSet<string>> _reportedErrorsRun = new(() => new(StringComparer.Ordinal));

    public Label? photonDebug;

    /// <summary>The panel the debug text sits on, shown with it.</summary>
    public SceneObject? debugPanel;
    public TeammateBox?[] teammateBoxes = [];
    public TeammateBox?[] TeammatesCustomGame = [];
    public PlayButton? playerButton;
    public float secondsBetweenUpdating = 1f;
    public float secondsSinceUpdating = 999f;
    public int numDebugClicks;
    public int numDebugClicksReq = 5;

    public static PhotonKelvora? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<PhotonKelvora?> InstanceRun = new();

    public bool ImReady { get; set; }

    private static Team? Party => Darevev.Services.Team;

    /// <summary>Publishes the local member's record with the status; nothing without a party or before the member is in it.</summary>
    public static void UpdatePlayerData(string status)
    {
        if (Party is not { IsValid: true } team)
        {
            return;
        }

        try
        {
            if (team.UserID is { } id && team.Players.Get(id) is { } me)
            {
                var player = PlayerJSON.Instance;
                var champion = player.currentChampion;
                var ping = Darevev.Services.Realtime?.Client?.RoundTripTime ?? 0;
                me.Data.Set(player.username, status, ping, player.playFabResultId, player.GetTotalTrophies(), (int)champion,
                    player.GetTrophies(champion), player.GetUpgradeLevel(champion), player.GetSkin((int)champion), GetJubilation(champion), 1);
            }
        }
        catch (Exception error)
        {
            // The next second tries again; each kind of error is written once, so a lasting one does not flood the log.
            if (_reportedErrors.Add(error.GetType().Name + ": " + error.Message))
            {
                Darevev.Log.Error(ELogGroup.Team, "[UpdatePlayerData] {0}", error.Message);
            }
        }
    }

    /// <summary>The jubilation item the player's stored customisations make active for the champion.</summary>
    public static string GetJubilation(ChampionInfo.Character champion) =>
        new PlayerCustomizationsJSON().GetActiveItemForCharacter(champion, CusItem.TypeEnum.jubilations).id ?? string.Empty;

    /// <summary>What the local member is doing, first match wins: typing, ready, then by the menu screen.</summary>
    public string GetStatus()
    {
        if (TeamChat.isTyping)
        {
            return STATUS_TYPING;
        }

        if (ImReady)
        {
            return STATUS_READY;
        }

        return MainUiManager.currentScreen switch
        {
            MainUiScreen.Home => STATUS_HOME,
            MainUiScreen.GameResults or MainUiScreen.GameResultsPrizes => STATUS_GAME_RESULTS,
            MainUiScreen.Modes => STATUS_SELECTING_MODE,
            MainUiScreen.Characters or MainUiScreen.CharacterDetails => STATUS_SELECTING_CHARACTER,
            _ => STATUS_IN_MENUS,
        };
    }

    /// <summary>
    /// Every member, this one included, has published "READY". Each member checks on its own device, so each starts
    /// as soon as it sees the whole party ready; a member typing publishes "TYPING" and holds the start back.
    /// </summary>
    public bool IsEveryoneInPartyReady()
    {
        if (Party is not { IsConnected: true } team || !ImReady)
        {
            return false;
        }

        // A device not yet in the leader's map has no party to start with.
        if (team.UserID is not { } id || !team.Players.Contains(id))
        {
            return false;
        }

        foreach (var member in team.Players.All)
        {
            if (!member.Data.IsValid || member.Data.Status != STATUS_READY)
            {
                return false;
            }
        }

        return true;
    }

    public void StartThePartyGame()
    {
        var player = PlayerJSON.Instance;
        player.totalPartyGamesStarted_new++;
        player.SaveToPlayerPrefs(true, false, false);
        var parameters = GetLoggingVars();
        AnalyticsManager.Instance.LogEvent("STARTED_GAME_IN_PARTY", parameters);
        if (player.totalPartyGamesStarted_new == 1)
        {
            AnalyticsManager.Instance.LogEvent("STARTED_GAME_IN_PARTY_FIRST", parameters);
        }

        playerButton?.SetToOrigParent();
        MainUiManager.SetToScreen(MainUiScreen.LoadingGameplay);
    }

    public string[] GetLoggingVars() => EconomyAnalytics.Parameters();

    public bool IsInPartyWithMoreThanOnePlayer() => Party is { IsConnected: true } team && team.Players.Count > 1;

    public bool IsInCustomGame() => Party is { IsConnected: true } team && team.IsCustomGame;

    public bool IsBotsOn() => Party is { IsConnected: true } team && team.BotsOn;

    public bool IsEndlessOn() => Party is { IsConnected: true } team && team.IsEndless;

    public void SetIsBotsOn(bool on) => Party?.SetIsBotsOn(on);

    public void SetIsEndlessOn(bool on) => Party?.SetIsEndlessOn(on);

    /// <summary>The realtime service's count of players in rooms, shared with the party.</summary>
    public void SetServerPlayerCount() => Party?.SetServerPlayerCount(Darevev.Services.Realtime?.Client?.CountOfPlayersInRooms ?? 0);

    public TeamPlayer? GetTeamPlayerAtCustomSlotPos(int slot) => Party is { IsValid: true } team ? team.Players.Get(slot) : null;

    /// <summary>The leader moves the member of one slot to another: a swap when the new one is held. The party service refuses anyone else.</summary>
    public void SetPlayerCustomSlot(int oldSlot, int newSlot)
    {
        if (GetTeamPlayerAtCustomSlotPos(oldSlot) is { } member && Party is { } team)
        {
            GameLog.Info("SetPlayerCustomSlot(" + member.UserID + ", " + newSlot.ToString(CultureInfo.InvariantCulture) + ")");
            GameLog.Info("PREV: Services.Team.Players.Get(userId).Slot: " + member.Slot.ToString(CultureInfo.InvariantCulture));
            if (team.Players.Get(newSlot) is { } holder && holder != member)
            {
                team.ExchangePlayerSlots(member.UserID, holder.UserID);
            }
            else
            {
                team.SetPlayerSlot(member.UserID, newSlot);
            }

            GameLog.Info("NEW: Services.Team.Players.Get(userId).Slot: " + member.Slot.ToString(CultureInfo.InvariantCulture));
        }

        RefreshOnlinePlayersForCustomGame();
    }

    public void KickPos(int slot)
    {
        if (Party is not { IsValid: true } team)
        {
            GameLog.Info("PhotonKelvora->KickPos(): Team not valid");
            return;
        }

        if (team.Players.Get(slot) is { } member)
        {
            team.Kick(member.UserID, KickReason);
        }
    }

    /// <summary>
    /// The home screen's boxes: a box whose member left is emptied, then each other member without a box takes the
    /// first free one. Boxes are never reordered, so a member keeps his box while he stays.
    /// </summary>
    public void RefreshOnlinePlayers()
    {
        var team = Party;
        var valid = team is { IsValid: true };
        foreach (var box in teammateBoxes)
        {
            if (box is null)
            {
                break;
            }

            if (!valid || (box.UserID.HasValue() && !team!.Players.Contains(box.UserID)))
            {
                box.UserID = string.Empty;
            }
        }

        if (!valid)
        {
            return;
        }

        foreach (var member in team!.Players.All)
        {
            if (team.IsLocal(member.UserID) || IsOnlinePlayerVisible(member.UserID))
            {
                continue;
            }

            foreach (var box in teammateBoxes)
            {
                if (box is null)
                {
                    break;
                }

                if (!box.UserID.HasValue())
                {
                    box.UserID = member.UserID;
                    break;
                }
            }
        }
    }

    /// <summary>Each slot box shows the member of its slot.</summary>
    public void RefreshOnlinePlayersForCustomGame()
    {
        for (var slot = 0; slot < TeammatesCustomGame.Length; slot++)
        {
            if (TeammatesCustomGame[slot] is { } box)
            {
                box.UserID = GetTeamPlayerAtCustomSlotPos(slot)?.UserID ?? string.Empty;
            }
        }
    }

    public void OnTeamPlayerSlotChanged(TeamPlayer player) => RefreshOnlinePlayersForCustomGame();

    /// <summary>Back to the edition's default online match, and out of the party when there is one.</summary>
    public void LeaveParty()
    {
        // A new setup becomes the current one.
        _ = GameEdition.Of(Engine).NewSetup(GamePlaySetup.BotMode.BotsOn, practice: false);
        if (Party is { IsValid: true } team)
        {
            OutputDebugLine("LeaveParty() partyCode = '" + team.ID + "'");
            team.Leave();
        }
    }

    public void ShowMessage(string text) => HoverMessage.Show(text);

    /// <summary>Adds a line to the debug panel; with the debug switch on it also goes to the log and the panel shows.</summary>
    public void OutputDebugLine(string text)
    {
        if (photonDebug is not null)
        {
            photonDebug.Text += "\n" + text;
        }

        if (PlayerSettingsJSON.Instance.showPhotonKelvoraDebug)
        {
            GameLog.Info(text);
            ShowDebugPanel();
        }
    }

    /// <summary>A hidden tap; from the fifth the debug panel shows.</summary>
    public void DebugClick()
    {
        numDebugClicks++;
        if (numDebugClicks >= numDebugClicksReq)
        {
            ShowDebugPanel();
        }
    }

    private void ShowDebugPanel()
    {
        debugPanel?.SetActive(true);
        photonDebug?.SceneObject.SetActive(true);
    }

    protected override void OnCreate()
    {
        Instance = this;
        if (!Darevev.Services.IsInitialized)
        {
            Darevev.Services.Initialize();
        }

        if (Party is { } team)
        {
            team.OnPlayerSlotChanged += OnTeamPlayerSlotChanged;
        }
    }

    protected override void OnStart()
    {
        OutputDebugLine("PhotonKelvora.partyCode = '" + Party?.ID + "'");
        RefreshOnlinePlayers();
        RefreshOnlinePlayersForCustomGame();
        UpdatePlayerData(GetStatus());
    }

    protected override void OnUpdate()
    {
        if (MainUiManager.currentScreen == MainUiScreen.LoadingGameplay)
        {
            return;
        }

        ConnectServices();
        secondsSinceUpdating += Time.DeltaTime;
        if (secondsSinceUpdating >= secondsBetweenUpdating)
        {
            secondsSinceUpdating = 0f;
            RefreshOnlinePlayers();
            RefreshOnlinePlayersForCustomGame();
            UpdatePlayerData(GetStatus());
        }

        if (IsEveryoneInPartyReady())
        {
            StartThePartyGame();
        }
    }

    protected override void OnDestroy()
    {
        if (Party is { } team)
        {
            team.OnPlayerSlotChanged -= OnTeamPlayerSlotChanged;
        }
    }

    /// <summary>
    /// Connects realtime (best region) and chat under the backend player id, only once the login has given the
    /// real id and its ticket: the placeholder id is shared by everyone who has not logged in, so nobody is ever
    /// connected under it. A service already on this id is left alone (so a chosen region stays).
    /// </summary>
    private static void ConnectServices()
    {
        if (PlayFabManager.instance is not { } backend || backend.PlayFabID is not { Length: > 0 } id || id == PlayFabManager.PlaceholderId
            || string.IsNullOrEmpty(backend.PlayFabSessionTicket))
        {
            return;
        }

        if (Darevev.Services.Realtime is { } realtime && realtime.UserID != id)
        {
            realtime.Connect(id, Quillon.Services.Realtime.RealtimeRegions.None);
        }

        if (Darevev.Services.Chat is { } chat && chat.UserID != id)
        {
            chat.Connect(id);
        }
    }

    private bool IsOnlinePlayerVisible(string userId) =>
        teammateBoxes.Any(box => box is not null && box.UserID == userId) || TeammatesCustomGame.Any(box => box is not null && box.UserID == userId);
}
