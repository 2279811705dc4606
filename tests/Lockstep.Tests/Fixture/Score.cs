/*
 * Keeps the fixture's singleton results, written by MoverSystem, in the frame.
 */
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Tests.Fixture;

public struct Score : ISchemaType<Score>
{
    public int Total;
    public int LastChat;
    public int Chats;
    /// <summary>
    /// Not a plain count: two decimal digits are appended for each arrival, as
    /// MoverSystem.OnPlayerDataSet shows.
    /// </summary>
    public int PlayersWithData;

    public static void Visit<TVisitor>(ref Score value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("Total", ref value.Total);
        visitor.Int("LastChat", ref value.LastChat);
        visitor.Int("Chats", ref value.Chats);
        visitor.Int("PlayersWithData", ref value.PlayersWithData);
    }
}
