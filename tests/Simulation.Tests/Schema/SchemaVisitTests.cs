/*
 * Checks that SchemaVisit hands an enum field to a visitor as the integer of its own width, and
 * refuses an enum whose width does not fit the method called. A PrintVisitor writing into a
 * StringBuilder makes the visited name and value readable as text.
 */
using System.Text;
using Quillon.Lockstep.Schema;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Schema;

public class SchemaVisitTests
{
    private enum Narrow : byte
    {
        Low = 7,
    }

    private enum Long : long
    {
        /// <summary>
        /// Bit 40 does not fit in 32 bits, so this value needs the eight-byte backing type.
        /// </summary>
        High = 1L << 40,
    }

    [Fact]
    public void Enum32_visits_an_int_backed_enum_as_an_int_and_Enum8_a_byte_backed_one_as_a_byte()
    {
        var text = new StringBuilder();
        var printer = new PrintVisitor(text);
        ERole role = ERole.Attacker;
        Narrow narrow = Narrow.Low;

        SchemaVisit.Enum32(ref printer, "Role", ref role);
        SchemaVisit.Enum8(ref printer, "Narrow", ref narrow);

        Assert.Equal($"Role: {(int)ERole.Attacker}\nNarrow: 7\n", text.ToString());
    }

    [Fact]
    public void An_enum_of_another_width_is_refused_naming_the_field_and_both_widths()
    {
        var printer = new PrintVisitor(new StringBuilder());
        Narrow narrow = Narrow.Low;
        Long wide = Long.High;
        ERole role = ERole.Attacker;

        // Narrow is too small for Enum32, while Long and ERole are too large for Enum8, so both
        // directions of mismatch are covered.
        var four = Assert.Throws<InvalidOperationException>(() => SchemaVisit.Enum32(ref printer, "State", ref narrow));
        var one = Assert.Throws<InvalidOperationException>(() => SchemaVisit.Enum8(ref printer, "Big", ref wide));
        var other = Assert.Throws<InvalidOperationException>(() => SchemaVisit.Enum8(ref printer, "Role", ref role));

        Assert.Equal("SchemaVisit.Enum32: field State is of type Narrow, 1 byte(s) wide; Enum32 visits enums of 4 byte(s) only", four.Message);
        Assert.Contains("field Big is of type Long, 8 byte(s) wide", one.Message);
        Assert.Contains("field Role is of type ERole, 4 byte(s) wide; Enum8 visits enums of 1 byte(s) only", other.Message);
    }
}
