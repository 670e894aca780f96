/*
 * Runs one bare measurement and prints one line for it. Options and the quad file are read before
 * any window opens, and a UsageException from either ends the program with code 2. Then the chosen
 * game runs until it sets Result and exits; code 0 means a result was printed, code 1 a failed or
 * cut-short run.
 */
using System.Text.RegularExpressions;

namespace CottonCandy.Bare;

internal static partial class Program
{
    private static int Main(string[] args)
    {
        Options options;
        List<Quad> quads = [];
        try
        {
            options = Options.Parse(args);
            if (options.Mode == BareMode.Quads)
            {
                quads = QuadFile.Read(options.QuadsFile);
            }
        }
        catch (UsageException e)
        {
            Console.Out.WriteLine($"bare error=usage detail={Clean(e.Message)}");
            return 2;
        }

        BareGame? game = null;
        try
        {
            game = options.Mode == BareMode.Quads
                ? new QuadsGame(options, quads)
                : new FirstFrameGame(options.Width, options.Height);
            game.Run();
        }
        catch (Exception e)
        {
            // A game that is still null, because its constructor threw, also counts as a window
            // failure.
            string kind = game is { DeviceReady: true } ? "crash" : "window";
            Console.Out.WriteLine($"bare error={kind} type={e.GetType().Name} detail={Clean(e.Message)}");
            return 1;
        }
        finally
        {
            game?.Dispose();
        }

        if (game.Result is null)
        {
            Console.Out.WriteLine("bare error=window detail=closed_before_measuring_ended");
            return 1;
        }
        Console.Out.WriteLine(game.Result);
        return 0;
    }

    // Keeps the line splittable on spaces and '='.
    private static string Clean(string s)
    {
        // Each run of such characters becomes one underscore: "a = b" gives a_b.
        string c = Unsafe().Replace(s.Trim(), "_");
        return c.Length == 0 ? "none" : c;
    }

    [GeneratedRegex(@"[\s=]+")]
    private static partial Regex Unsafe();
}
