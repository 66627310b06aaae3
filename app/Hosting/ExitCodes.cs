namespace Aftermath.App.Hosting;

/// <summary>The process exit codes of the game.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game could not run here (no display, unreadable content, a failed screenshot).</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
