/*
 * Writes the square game icon to the given PNG path, 256 pixels wide unless a size is passed. Bad
 * arguments end with code 2 before any file is created.
 */
using System.Globalization;
using Aftermath.App.Hosting;
using Aftermath.IconMaker;

if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/IconMaker -- OUT.png [SIZE]");
    return 2;
}
int size = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 256;
if (size is < 8 or > 4096)
{
    Console.Error.WriteLine($"icon size {size} is out of range (8 to 4096)");
    return 2;
}
PngWriter.Write(args[0], GameIcon.Rgba(size), size, size);
return 0;
