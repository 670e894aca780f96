/*
 * Turns one command line into one packaging step. Main matches the arguments by shape and hands
 * the paths to Icons, ManPage, Licences or Archive, which do the work. The exit code tells a build
 * script the outcome: 0 when done, 1 when the step failed, 2 when no command matched.
 */
namespace CottonCandy.Pack;

/// <summary>The packaging helper's commands; each writes files and says nothing unless it fails.</summary>
public static class Program
{
    const string Usage = """
        Usage: CottonCandy.Pack COMMAND ...
          icons SVG DIR                        PNGs of the icon into DIR/SIZExSIZE/apps/NAME.png
          icns SVG FILE                        the icon as a macOS .icns file
          ico SVG FILE                         the icon as a Windows .ico file
          man VERSION DATE FILE                the man page, made from the game's --help text
          licences DEPS.JSON PACKAGES TEXTS DIR  every dependency's licence into DIR
          zip DIR FILE                         DIR, as one folder, into a .zip that keeps the files' modes
        """;

    public static int Main(string[] args)
    {
        try
        {
            // Each pattern fixes both the first word and the number of arguments, so "zip" with a
            // folder but no file falls through to the usage text.
            switch (args)
            {
                case ["icons", var svg, var folder, var name]: Icons.WritePngs(svg, folder, name); return 0;
                case ["icns", var svg, var file]: Icons.WriteIcns(svg, file); return 0;
                case ["ico", var svg, var file]: Icons.WriteIco(svg, file); return 0;
                // The page is rendered before the file is opened, so a failed render leaves an
                // older page as it was.
                case ["man", var version, var date, var file]: File.WriteAllText(file, ManPage.Render(version, date)); return 0;
                case ["licences", var deps, var packages, var texts, var folder]: Licences.Gather(deps, packages, texts, folder); return 0;
                case ["zip", var folder, var file]: Archive.Zip(folder, file); return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // A matched command has its name in args[0].
            Console.Error.WriteLine("CottonCandy.Pack " + args[0] + ": " + e.Message);
            return 1;
        }
    }
}
