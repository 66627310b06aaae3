namespace Aftermath.Engine;

/// <summary>Why a file could not be written, in words a player understands.</summary>
internal static class WriteFailure
{
    // Unix error numbers (which .NET gives as the HResult of an IOException there) and Windows error codes.
    private const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30, AccessDenied = 13, NotPermitted = 1;
    private const int WindowsDiskFull = 112, WindowsHandleDiskFull = 39, WindowsWriteProtect = 19, WindowsAccessDenied = 5;

    public static string Describe(Exception e)
    {
        if (e is UnauthorizedAccessException) return "the data folder does not allow writing";
        int code = e.HResult & 0xFFFF;
        return code switch
        {
            NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull => "the disk is full",
            ReadOnlyFileSystem or AccessDenied or NotPermitted or WindowsWriteProtect or WindowsAccessDenied => "the data folder does not allow writing",
            _ => $"the preferences file cannot be written ({e.Message.TrimEnd('.')})",
        };
    }
}
