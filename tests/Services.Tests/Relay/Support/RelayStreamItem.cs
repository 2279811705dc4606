/*
 * Turns the bytes of a confirmed-set message into plain lists that a test can check. ReadSet
 * passes a single reader through the message, roster first and slots second, and gathers the parts
 * into a RelaySet holding RelaySlot records.
 */
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Tests.Relay.Support;

/// <summary>A relay-to-client message as a test reads it.</summary>
public sealed record RelayStreamItem(RelayMessageKind Kind, byte[] Bytes)
{
    public static RelaySet ReadSet(byte[] message)
    {
        var reader = new RelayReader(message);
        var rosterCount = ConfirmedSetMessage.ReadRosterCount(ref reader, out var tick);
        var roster = new List<RosterEntry>();
        for (var i = 0; i < rosterCount; i++)
        {
            roster.Add(RosterEntry.Read(ref reader));
        }

        // The slot count is read only after the last roster entry, because the reader moves
        // forward through the message and each read starts where the previous one stopped.
        var slots = new List<RelaySlot>();
        var slotCount = ConfirmedSetMessage.ReadSlotCount(ref reader);
        for (var i = 0; i < slotCount; i++)
        {
            var entry = ConfirmedSetMessage.ReadSlot(ref reader, out var present, out var data);
            slots.Add(new RelaySlot(present, entry.Flags, entry.Input.ToArray(), entry.CommandKind, entry.CommandPayload.ToArray(), data));
        }

        reader.End();
        return new RelaySet(tick, roster, slots);
    }
}

/// <summary>
/// Record equality compares the two lists by reference, so two sets read from equal bytes are not
/// equal; compare their contents instead.
/// </summary>
public sealed record RelaySet(int Tick, List<RosterEntry> Roster, List<RelaySlot> Slots);

public sealed record RelaySlot(bool Present, byte Flags, byte[] Input, int CommandKind, byte[] Command, bool PlayerData);
