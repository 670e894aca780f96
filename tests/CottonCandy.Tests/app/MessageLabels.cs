using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

/// <summary>What the message pop-up's title and text say, found by <see cref="MenuManager"/>'s own paths.</summary>
public static class MessageLabels
{
    public static string Title(GameObject message) => Label(message, MenuManager.MessageTitlePath);

    public static string Text(GameObject message) => Label(message, MenuManager.MessageTextPath);

    static string Label(GameObject message, string path) =>
        message.transform.Find(path[(MenuManager.MessagePath.Length + 1)..])!.gameObject.GetComponent<Text>()!.text;
}
