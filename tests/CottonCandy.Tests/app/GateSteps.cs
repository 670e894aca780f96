using CottonCandy.App;
using CottonCandy.Platform.Hosting;

namespace CottonCandy.Tests.App;

/// <summary>Answers the grown-ups' check through real taps on its tiles.</summary>
public static class GateSteps
{
    public static void TapDigit(HeadlessHost host, int digit)
    {
        host.Tap("Tile" + (ParentalGate.Instance!.Digits.ToList().IndexOf(digit) + 1));
        host.Frames(2);
    }

    /// <summary>Taps the right digits; the check has passed when this returns, and with <paramref name="settle"/> its pop-up has closed.</summary>
    public static void AnswerRight(HeadlessHost host, bool settle = true)
    {
        foreach (var d in ParentalGate.Instance!.Answer.ToList()) TapDigit(host, d);
        if (settle) host.Seconds(1);
    }

    /// <summary>A first digit that is not the one asked for.</summary>
    public static void AnswerWrong(HeadlessHost host)
    {
        var answer = ParentalGate.Instance!.Answer.ToList();
        TapDigit(host, Enumerable.Range(1, 9).First(d => !answer.Contains(d)));
        host.Seconds(1.2);
    }
}
