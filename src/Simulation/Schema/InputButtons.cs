namespace Quillon.Simulation.Schema;

// No members: the input record carries no framework buttons, the type only exists for the
// framework's button queries.
public enum InputButtons : int
{
}
