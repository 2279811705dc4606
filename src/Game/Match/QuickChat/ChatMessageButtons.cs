using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.QuickChat;

namespace Quillon.Game.Match.QuickChat;

/// <summary>
/// The quick-chat phrase panel. Its phrase table is the wire meaning of the quick-chat codes: a code is an index
/// into it (0 empty, 92 the connection message the panel sends by itself), and each text is also its translation term.
/// </summary>
public partial class ChatMessageButtons : Component
{
    /// <summary>The code the panel sends by itself when the connection is slow.</summary>
    public const int CONNECTION_ISSUES = 92;

    /// <summary>The highest code a player picks from the phrase list.</summary>
    public const int LAST_SELECTABLE = 91;

    /// <summary>Makes one phrase button under the panel.</summary>
    public Func<SceneObject, ChatMessageButton>? buttonTemplate;

    /// <summary>Where the buttons go; the panel's own object when not set.</summary>
    public SceneObject? content;

    public List<ChatMessageButton> buttons = [];

    /// <summary>The configuration screen's preview: a pressed phrase only shows in the bubble preview.</summary>
    public bool isMock;

    public ChatOptions? chatOptions;
    public ChatConfigDetails configDetails = ChatConfigDetails.Default();

    public static readonly string[] CHAT_MESSAGES =
    [
        "", "I'm open", "Get open", "Thanks!", "Yes!", "Good job!",
        "Great teamwork!", "No problem", "My fault", "Unlucky!", "Wow!", "Let's go!",
        "LOL", "{teammate1}", "{teammate2)", "Shoot!", "Time", "Left",
        "Right", "Center", "Impressive!", "Defend", "I'll defend", "I'll attack",
        "Attack", "OK", "Good try!", "Nice pass!", "Good game!", "#?&*$!",
        "Embarrassing", "Come on man!", "Yes", "No", "Stop sliding", "Hello!",
        "Not my fault", "That was bad", "Move up", "Move up field", "Brilliant!", "Nice shot!",
        "Help!", "✔", "✖", "❤❤❤", "㋡", "I got it",
        "Brilliant setup!", "Incredible!", "Stay in goal", "Hold position", "Keep going!", ":)",
        ";)", ":(", "( ˘︹˘ )", "✄", "♥‿♥", "(ʘ‿ʘ)",
        "¯\\_(ツ)_/¯", "Move the ball", "Slide across the ground", "Risky", "Too easy!", "Unbelievable!",
        "Play again", "Pressure", "Don't pressure", "Bad connection", "Relax", "Mark opponent",
        "Focus", "Keep the ball", "Over powered!", "Come closer", "Why?", "How?",
        "Goooaaaal!", "Lucky!", "What a player!", "Nice save!", "We got this!", "Come on guys!",
        "Help defend", "Show some effort", "Careful", "Faster", "Where were you?", "Pass it",
        "What?", "Pass back", "Connection issues",
    ];

    /// <summary>The phrase's translation, or the phrase itself when it has none; nothing for an empty phrase.</summary>
    public static string GetLocalizedChatMessage(string? phrase)
    {
        if (string.IsNullOrEmpty(phrase))
        {
            return string.Empty;
        }

        return GameHost.Localization.TryTranslate(phrase, out var translation) ? translation : phrase;
    }

    /// <summary>The translated phrase of a code; a code outside the table reads as the empty phrase.</summary>
    public static string GetLocalizedChatMessage(int code) =>
        GetLocalizedChatMessage((uint)code < (uint)CHAT_MESSAGES.Length ? CHAT_MESSAGES[code] : string.Empty);

    /// <summary>Sets every button up again with the code at its place in the set.</summary>
    public void RefreshButtons(ChatConfigDetails set)
    {
        configDetails = set;
        for (var i = 0; i < buttons.Count && i < set.messages.Count; i++)
        {
            buttons[i].InitializeTeamEmoteMessage(this, set.messages[i], set);
        }
    }

    /// <summary>Builds the team phrases of the set from nothing.</summary>
    public void ResetMessages(ChatConfigDetails set)
    {
        foreach (var button in buttons)
        {
            SceneObject.Destroy(button.SceneObject);
        }

        buttons.Clear();
        configDetails = set;
        foreach (var code in set.messages)
        {
            MakeButton(code, set);
        }
    }

    /// <summary>Adds the button for the set's next phrase.</summary>
    public void AddMessage(ChatConfigDetails set)
    {
        configDetails = set;
        if (buttons.Count < set.messages.Count)
        {
            MakeButton(set.messages[buttons.Count], set);
        }
    }

    public void RemoveMessage(int position)
    {
        if ((uint)position < (uint)buttons.Count)
        {
            SceneObject.Destroy(buttons[position].SceneObject);
            buttons.RemoveAt(position);
        }
    }

    private void MakeButton(int code, ChatConfigDetails set)
    {
        if (buttonTemplate is null)
        {
            return;
        }

        var button = buttonTemplate(content ?? SceneObject);
        button.InitializeTeamEmoteMessage(this, code, set);
        buttons.Add(button);
    }
}
