using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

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
}
