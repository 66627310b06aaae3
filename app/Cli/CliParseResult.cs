namespace Aftermath.App.Cli;

/// <summary>The parsed options, or the one-line reason the command line was refused.</summary>
public sealed record CliParseResult(AppOptions Options, string? Error)
{
    public bool Ok => Error is null;
}
