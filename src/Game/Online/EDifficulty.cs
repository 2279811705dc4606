/*
 * Difficulty levels stored as a byte, rising from VeryEasy; unset is None.
 */
namespace Darevev;

public enum EDifficulty : byte
{
    None = 0,
    VeryEasy = 1,
    Easy = 2,
    Normal = 3,
    Hard = 4,
    Nightmare = 5,
}
