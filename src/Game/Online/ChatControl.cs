namespace Quillon.Game.Online;

/// <summary>The party chat handler: set up once per run, when the menus first open.</summary>
public static class ChatControl
{
    public static bool initialized;

    /// <summary>Subscribes the party chat handler to the chat service when there is one, and marks the run as set up.</summary>
    public static void Initialize()
    {
        if (Darevev.Services.Chat is { } chat)
        {
            chat.OnMessageReceived -= OnPartyMessage;
            chat.OnMessageReceived += OnPartyMessage;
        }

        initialized = true;
    }

    // Party chat lines are shown by the party screens; until they exist a received line has nowhere to go.
    private static void OnPartyMessage(Darevev.ChatMessage message)
    {
    }
}
