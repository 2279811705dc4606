namespace Quillon.Game.Online;

/// <summary>One quick-chat set: its phrase codes and the indexes of its style options.</summary>
public sealed class ChatConfigDetails
{
    public List<int> messages = new();
    public int textColor;
    public int buttonColor;
    public int bubbleShape;
    public int font;
    public int buttonSize;
}
