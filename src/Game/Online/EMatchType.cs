/*
 * Tells quick matches from private ones; an unset value is None.
 */
namespace Darevev;

public enum EMatchType : byte
{
    None = 0,
    Quick = 1,
    Private = 2,
}
