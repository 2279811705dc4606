using Quillon.Game.Online;
using Quillon.Services.Values;
using Quillon.Engine;

namespace Darevev;

/// <summary>
/// One message of the chat protocol. Every payload is an array of two values: the type's one-byte id and its body.
/// There is one instance of each type per run, used for sending and for receiving alike: a decoded
/// message is valid only while its event is handled. Clients that share a process keep their own instances.
/// </summary>
public abstract class ChatMessage
{
    private static readonly RunLocal<Dictionary<byte, ChatMessage>?> MessagesByIdRun = new();
    private static readonly RunLocal<Dictionary<Type, ChatMessage>?> MessagesByTypeRun = new();
    private static Dictionary<byte, ChatMessage>? _messagesByID => MessagesByIdRun.Value;

    public byte ID { get; private set; }

    /// <summary>On receipt, the sending user's id as the chat service stamped it.</summary>
    public string? Sender { get; set; }

    /// <summary>On sending, the recipient (private) or the channel; on receipt, the channel it came on.</summary>
    public string? Channel { get; set; }

    /// <summary>The whole two-element payload, as sent or as received.</summary>
    public TypedValue? Data { get; set; }

    /// <summary>On receipt, whether the channel's kept history delivered it on subscription rather than live.</summary>
    public bool FromHistory { get; set; }

    /// <summary>
    /// Decodes a received payload into its type's shared instance. Throws <see cref="FormatException"/> on a payload
    /// that is not [id, body], an id without a type, or a body of the wrong layout; the chat service logs and drops it.
    /// </summary>
    public static ChatMessage Get(string? sender, string? channel, TypedValue? payload, bool fromHistory = false)
    {
        Registry();
        if (payload is not { Kind: TypedValueKind.Array } || payload.AsArray.Count == 0 || payload.AsArray[0].Kind != TypedValueKind.UInt8)
        {
            throw new FormatException($"ChatMessage.Get: the payload {payload?.ToString() ?? "null"} from \"{sender}\" is not an array starting with a uint8 id");
        }

        var id = payload.AsArray[0].AsUInt8;
        if (!_messagesByID!.TryGetValue(id, out var message))
        {
            throw new FormatException($"ChatMessage.Get: no message type has the id {id} (from \"{sender}\")");
        }

        if (payload.AsArray.Count < 2)
        {
            throw new FormatException($"ChatMessage.Get: the payload of {message.GetType().FullName} from \"{sender}\" has no body");
        }

        message.Sender = sender;
        message.Channel = channel;
        message.Data = payload;
        message.FromHistory = fromHistory;
        message.Deserialize(payload.AsArray[1]);
        return message;
    }

    /// <summary>The shared instance of a message type.</summary>
    public static T Get<T>()
        where T : ChatMessage
    {
        Registry();
        return (T)MessagesByTypeRun.Value![typeof(T)];
    }

    /// <summary>Addresses the message and sets its payload from its id and body.</summary>
    public void SetData(string? recipientOrChannel)
    {
        Channel = recipientOrChannel;
        FromHistory = false;
        Data = TypedValue.Array(TypedValue.UInt8(ID), Serialize());
    }

    /// <summary>The body; nothing for a message without one.</summary>
    protected virtual TypedValue Serialize() => TypedValue.Null;

    protected virtual void Deserialize(TypedValue body)
    {
    }

    /// <summary>The ids are the wire format: this order is fixed, not found at run time.</summary>
    private static void Registry()
    {
        if (_messagesByID is not null)
        {
            return;
        }

        ChatMessage[] table =
        [
            new PartySearchMessage(),
            new MatchmakingMessage.Join(),
            new MatchmakingMessage.Invite(),
            new MatchmakingMessage.Decline(),
            new TeamMessage.Join(),
            new TeamMessage.Invite(),
            new TeamMessage.PlayAgain(),
            new TeamMessage.Decline(),
            new TeamMessage.Leave(),
            new TeamMessage.Kick(),
            new TeamMessage.Chat(),
        ];
        var byId = new Dictionary<byte, ChatMessage>();
        var byType = new Dictionary<Type, ChatMessage>();
        for (var i = 0; i < table.Length; i++)
        {
            table[i].ID = (byte)i;
            byId[(byte)i] = table[i];
            byType[table[i].GetType()] = table[i];
            Log.Info(ELogGroup.Chat, "Initialized chat message {0} with ID {1}", table[i].GetType().FullName, i);
        }

        MessagesByTypeRun.Value = byType;
        MessagesByIdRun.Value = byId;
    }
}
