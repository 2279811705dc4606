namespace Quillon.Game.App.Scripts;

/// <summary>What one line of a script does.</summary>
public enum ScriptStepKind
{
    WaitScreen,
    Click,
    Type,
    WaitText,
    WaitLog,
    EchoLog,
    Quit,
    KeyDown,
    KeyUp,
    WaitSeconds,
    WaitFile,
}
