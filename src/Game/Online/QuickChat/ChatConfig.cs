using Quillon.Engine.Objects;

namespace Quillon.Game.Online.QuickChat;

/// <summary>The quick-chat configuration screen: the player edits one of his four sets and previews it.</summary>
public partial class ChatConfig : Component
{
}
