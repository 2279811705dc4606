/*
 * Sends a party's id over a search channel as a one-element array; Get fills the shared instance
 * before addressing it.
 */
using Darevev;
using Quillon.Services.Values;

namespace Quillon.Game.Online;

/// <summary>A party's code on a tournament's search channel (its id followed by "_partySearch").</summary>
public sealed class PartySearchMessage : ChannelMessage
{
    public string? PartyId { get; set; }

    public static PartySearchMessage Get(string? partyId, string? channel)
    {
        var message = Get<PartySearchMessage>();
        message.PartyId = partyId;
        message.SetData(channel);
        return message;
    }

    protected override TypedValue Serialize() => TypedValue.Array(TypedValue.Text(PartyId));

    /// <summary>
    /// Only the first element is read; an empty array or a first element that is not text throws a
    /// FormatException.
    /// </summary>
    protected override void Deserialize(TypedValue body) => PartyId = MessageBody.Text(MessageBody.Array(body, 1, this)[0], this);
}
