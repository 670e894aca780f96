/*
 * Puts a fake xdg-user-dir on PATH, calls PicturesFolder.Find and checks whether its answer is
 * used or the Pictures folder under the user's home is returned instead. One test varies the
 * answer, the other leaves no tool to find. PATH belongs to the whole process, so both restore it
 * in a finally block, and both return early when not on Linux.
 */
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Platform;

/// <summary>The user's pictures folder, asked of xdg-user-dir and trusted only as an absolute folder that exists, not the home folder.</summary>
[Collection("Game")]
public class PicturesFolderTests
{
    /// <summary>
    /// Expected result whenever the tool's answer is refused or the tool is missing.
    /// </summary>
    static string Home => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");

    [Theory]
    [InlineData("FOLDER", true)]
    [InlineData("relative/Pictures", false)]
    [InlineData("/no/such/folder/at/all", false)]
    [InlineData("FOLDER\nFOLDER", false)]
    [InlineData("FOLDER; rm -rf FOLDER", false)]
    // With no PICTURES entry the tool answers the home folder itself.
    [InlineData("HOME", false)]
    [InlineData("HOME/", false)]
    [InlineData("HOME/.", false)]
    [InlineData("", false)]
    [InlineData("FILE", false)]
    public void The_answer_is_used_only_when_it_is_one_absolute_folder_that_exists(string answer, bool used)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tools = new TempFolder();
        using var pictures = new TempFolder();
        File.WriteAllText(tools.File("a-file"), "not a folder");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var said = answer.Replace("FOLDER", pictures.Path).Replace("HOME", home).Replace("FILE", tools.File("a-file"));
        var tool = tools.File("xdg-user-dir");
        // Answers only when asked for PICTURES, as one word: no shell stands between.
        File.WriteAllText(tool, "#!/bin/sh\nif [ \"$#\" = 1 ] && [ \"$1\" = PICTURES ]; then printf '%s\\n' '" + said.Replace("'", "") + "'; else exit 1; fi\n");
        // Without the execute bit the script could not be started, and the refusal cases would
        // pass for the wrong reason.
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // Put first, the fake is found before an installed tool of the same name.
        Environment.SetEnvironmentVariable("PATH", tools.Path + ":" + path);
        try
        {
            Assert.Equal(used ? pictures.Path : Home, PicturesFolder.Find());
            Assert.True(Directory.Exists(pictures.Path), "the answer was run as a command");
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
    }

    [Fact]
    public void Without_the_tool_it_is_the_home_pictures_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var empty = new TempFolder();
        var path = Environment.GetEnvironmentVariable("PATH");
        // PATH is replaced, not extended, so an installed xdg-user-dir cannot be found either.
        Environment.SetEnvironmentVariable("PATH", empty.Path);
        try { Assert.Equal(Home, PicturesFolder.Find()); }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
    }
}
