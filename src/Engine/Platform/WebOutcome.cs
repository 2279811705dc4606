namespace Quillon.Engine.Platform;

public enum WebOutcome
{
    Success = 0,

    /// <summary>No answer: no connection, a refused or reset connection, a time-out, a bad address.</summary>
    NetworkError = 1,

    /// <summary>The server answered with a status outside 200-299.</summary>
    HttpError = 2,

    /// <summary>The answer came but is not what was asked for (a page instead of a picture).</summary>
    ContentError = 3,
}
