using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.QuickChat;
using Quillon.Game.Progression;
using Zozaz;

namespace Quillon.Game.Match.QuickChat;

// The panel in the match: its tabs, the one-code queue the input sampling sends from, and the checks every fixed
// step runs (the logo buttons' indicator, the connection's lag).
public partial class ChatMessageButtons
{
    public const int TAUNT_MESSAGES_OFFSET = 1000;
    public const int LOGOS_OFFSET = 2000;
    public const int JUBILATIONS_OFFSET = 3000;
    public const int OFFER_DRAW = 9999;

    /// <summary>The round-trip time, in milliseconds, from which the panel sends the connection message by itself.</summary>
    public const int MinPingToShowLagMsg = 400;

    public static readonly string[] TAUNT_MESSAGES = ["Good game!", "Goooaaaal!", "Lucky!", "What a player!", "Unbelievable!"];

    public static readonly string[] JUBILATIONS = ["Jubilate1", "Jubilate2", "Jubilate3", "Jubilate4"];

    public int chatMessageNum;
    public float checkedLagTime;
    public float secBetweenCheckingLag = 3.25f;
    public int minPingToShowLagMsg = MinPingToShowLagMsg;
    public EmoteTabsBox.EmoteType emoteType;
    public PlayerCustomizationsJSON? playerCustomizationsJSON;

    /// <summary>The catalogue the jubilation and logo tabs offer from; the authored one unless set.</summary>
    public CusItems? cusItems;

    /// <summary>The round-trip time of the realtime connection in milliseconds; none without a client (offline play).</summary>
    public Func<int?> roundTripTime = DefaultRoundTripTime;

    private bool _loggedLag;
    private bool? _logosLocked;

    public bool MessageAvailable { get; private set; }

    public static bool ChatMessageIsTeamMessage(int code) => code < TAUNT_MESSAGES_OFFSET;

    public static bool ChatMessageIsTauntMessage(int code) => code >= TAUNT_MESSAGES_OFFSET && code < LOGOS_OFFSET;

    public static bool ChatMessageIsLogo(int code) => code >= LOGOS_OFFSET && code < JUBILATIONS_OFFSET;

    public static bool ChatMessageIsOfferDraw(int code) => code == OFFER_DRAW;

    /// <summary>Queues a code for the next poll; a later code replaces one not yet sent.</summary>
    public void SendChatMessage(int code)
    {
        chatMessageNum = code;
        MessageAvailable = true;
    }

    public void OfferDraw() => SendChatMessage(OFFER_DRAW);

    public int ConsumeChatMessage()
    {
        MessageAvailable = false;
        return chatMessageNum;
    }

    /// <summary>Builds the buttons of a tab: the set's phrases, the taunts, or the champion's unlocked jubilations or logos.</summary>
    public void SetEmoteType(EmoteTabsBox.EmoteType type)
    {
        emoteType = type;
        _logosLocked = null;
        if (type == EmoteTabsBox.EmoteType.teamEmotes)
        {
            var set = GameHost.ActiveSceneName == Zozaz.Game.SceneName ? ChatConfig.GetStoredConfigForGameplay() : ChatConfig.GetStoredConfig();
            ResetMessages(set);
            return;
        }

        DestroyButtons();
        if (type == EmoteTabsBox.EmoteType.tauntEmotes)
        {
            for (int i = 0; i < TAUNT_MESSAGES.Length; i++)
            {
                MakeButton(TAUNT_MESSAGES_OFFSET + i, GetLocalizedChatMessage(TAUNT_MESSAGES[i]), type);
            }

            return;
        }

        var itemType = type == EmoteTabsBox.EmoteType.jubilations ? CusItem.TypeEnum.jubilations : CusItem.TypeEnum.logos;
        int offset = type == EmoteTabsBox.EmoteType.jubilations ? JUBILATIONS_OFFSET : LOGOS_OFFSET;
        playerCustomizationsJSON ??= new PlayerCustomizationsJSON();
        var champion = PlayerJSON.Instance.currentChampion;
        var catalogue = cusItems ??= ReadCatalogue();
        foreach (var item in catalogue.GetCusItemList())
        {
            if (item.Type != itemType || !(item.AnyCharacter || item.Character == champion)) continue;
            if (!playerCustomizationsJSON.GetItem(item.Id, itemType).unlocked) continue;
            MakeButton(offset + buttons.Count, item.Id, type);
        }
    }

    /// <summary>Runs the timed lag check now (for authored event bindings).</summary>
    public void CheckLagCheck() => CheckLag((float)Time.Elapsed);

    /// <summary>
    /// Every interval: a slow connection sends the connection message, once the player's own queued code has gone. Offline there is no connection to measure, so
    /// nothing is read and nothing logged; a client that cannot answer is logged once per match.
    /// </summary>
    public void CheckLag(float now)
    {
        if (now - checkedLagTime <= secBetweenCheckingLag) return;
        // The queue holds one code: a phrase the player chose waits for no automatic one; the check runs again next step.
        if (MessageAvailable) return;
        checkedLagTime = now;
        int? ping;
        try
        {
            ping = roundTripTime();
        }
        catch (Exception error) when (error is InvalidOperationException or ObjectDisposedException or IOException)
        {
            if (!_loggedLag) Log.Error("ERROR: ChatMessageButtons.CheckLag(): Could not get ping ERROR:" + error.Message);
            _loggedLag = true;
            return;
        }

        if (ping >= minPingToShowLagMsg) SendChatMessage(CONNECTION_ISSUES);
    }

    /// <summary>On the logos tab every button marks that no logo can be sprayed just now.</summary>
    public void CheckLogos()
    {
        if (emoteType != EmoteTabsBox.EmoteType.logos) return;
        bool locked = !Player.LocalPlayerCanSprayLogo;
        if (_logosLocked == locked) return;
        _logosLocked = locked;
        foreach (var button in buttons) button.SetCanBeUsed(locked);
    }

    protected override void OnStart()
    {
        // A press still running when the last panel went (the scene left under the finger) is over.
        ChatMessageButton.selecting = false;
        ChatMessageButton.selected = null;
        if (isMock) return;
        var setup = GamePlaySetup.Instance;
        // A watched replay takes no chat: nothing of the panel stands over it.
        if (setup.GoToTutorial || setup.PracticeGame || Quillon.Game.App.Records.GameWatchReplaySetup.Instance.WatchReplay)
        {
            foreach (var part in removedWithPanel) if (part is { IsAlive: true }) Quillon.Engine.Objects.SceneObject.Destroy(part);
            Quillon.Engine.Objects.SceneObject.Destroy(SceneObject);
            return;
        }

        SetEmoteType(EmoteTabsBox.EmoteType.teamEmotes);
    }

    protected override void OnFixedUpdate()
    {
        if (isMock) return;
        CheckLogos();
        CheckLag((float)Time.Elapsed);
    }

    /// <summary>Where a floating message starts in the match, which has no menu anchors.</summary>
    public Quillon.Engine.Objects.Transform? canvasCenter;

    /// <summary>The tab box and the hider, which go with the panel where there is no quick chat.</summary>
    public List<Quillon.Engine.Objects.SceneObject> removedWithPanel = [];

    private static int? DefaultRoundTripTime() => Darevev.Services.Realtime?.Client is { IsConnected: true } client ? client.RoundTripTime : null;

    private static CusItems ReadCatalogue()
    {
        try
        {
            return CusItemsCatalogue.Load();
        }
        catch (Exception error) when (error is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            GameLog.Warning("ChatMessageButtons.SetEmoteType: no item catalogue to read (" + error.Message + "); the tab stays empty");
            return new CusItems();
        }
    }

    private void DestroyButtons()
    {
        foreach (var button in buttons)
        {
            if (button.IsAlive) Quillon.Engine.Objects.SceneObject.Destroy(button.SceneObject);
        }

        buttons.Clear();
    }

    private void MakeButton(int code, string text, EmoteTabsBox.EmoteType type)
    {
        if (buttonTemplate is null) return;
        var button = buttonTemplate(content ?? SceneObject);
        button.Initialize(this, code, text, configDetails, type);
        buttons.Add(button);
    }
}
