namespace Quillon.Game.Online;

/// <summary>
/// The quick-chat set and bubble style a player takes into a match. The sets and their shop come with the
/// quick-chat work; every player plays with the default set until then.
/// </summary>
public static class ChatConfig
{
    /// <summary>The default set: phrases 1 to 12, the fourth button size, the first colours, shape and font.</summary>
    public static ChatConfigDetails GetStoredConfigForGameplay() => new()
    {
        messages = Enumerable.Range(1, 12).ToList(),
        buttonSize = 4,
        textColor = 0,
        buttonColor = 0,
        bubbleShape = 0,
        font = 0,
    };
}
