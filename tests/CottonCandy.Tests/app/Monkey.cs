using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Ads;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;

namespace CottonCandy.Tests.App;

/// <summary>
/// A child at the game, from a seed: taps, drags, long presses, back presses and window resizes,
/// mostly on what can be touched right now (buttons, the cotton stick, placed decorations, the
/// candy being eaten), at a child's pace. When the child quits, the game is started again on the
/// same saved file, which must hold everything the game had. Counts how often each scene, phase,
/// pop-up and ad card was reached.
/// </summary>
public sealed class Monkey
{
    /// <summary>Frames between two looks at where the game is.</summary>
    const int NoteEvery = 6;

    readonly Random random;
    readonly bool ads;
    readonly string storePath;
    readonly List<(GameObject target, Vector2 point)> targets = [];
    readonly HashSet<string> now = [];
    readonly HashSet<string> before = [];
    PreferenceStore store;
    long played;
    Vector2 lastBite;

    public Monkey(int seed, string storePath, bool ads = true)
    {
        random = new Random(seed);
        this.ads = ads;
        this.storePath = storePath;
        store = PreferenceStore.Open(storePath, PreferenceKeys.Schema);
        Offers = SetUpOffers(seed, store);
        store.Save();
        Host = Launch();
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>Whether the home screen may offer things (the rating prompt, the daily reward, the privacy notice).</summary>
    public bool Offers { get; }

    /// <summary>Entries into each place of the game, by name.</summary>
    public SortedDictionary<string, int> Reached { get; } = new(StringComparer.Ordinal);

    public long FramesPlayed => played;
    public int Relaunches { get; private set; }

    /// <summary>Seeds take turns: a quiet home, the rating prompt due, the daily reward due, the privacy notice unread.</summary>
    static bool SetUpOffers(int seed, PreferenceStore store)
    {
        switch (seed % 4)
        {
            case 1:
                store.SetInt(PreferenceKeys.AppStartedNumber, 5);
                store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
                store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(TestGame.Today));
                return true;
            case 2:
                store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
                return true;
            case 3:
                return true;
            default:
                return false;
        }
    }

    HeadlessHost Launch()
    {
        var host = TestGame.New(store, ads, Offers).Start(SceneCatalog.FirstScene);
        host.BeforeFrame = _ =>
        {
            if (played++ % NoteEvery == 0) Note();
        };
        return host;
    }

    /// <summary>Plays until the given number of frames has run.</summary>
    public void Play(long frames)
    {
        var until = played + frames;
        while (played < until)
        {
            if (Host.Ended) Relaunch();
            Act();
            Host.Frames(random.Next(8) == 0 ? random.Next(60, 240) : random.Next(1, 40));
        }
    }

    /// <summary>The child quit: the saved file must hold what the game had, and the game starts again on it.</summary>
    void Relaunch()
    {
        var reopened = PreferenceStore.Open(storePath, PreferenceKeys.Schema);
        foreach (var (key, type) in PreferenceKeys.Schema)
        {
            if (type == PreferenceType.Integer) Assert.True(store.GetInt(key) == reopened.GetInt(key), "progress lost on quitting: " + key);
            else Assert.True(store.GetString(key) == reopened.GetString(key), "progress lost on quitting: " + key);
        }
        store = reopened;
        Relaunches++;
        Host = Launch();
    }

    void Act()
    {
        var stick = ActiveStick();
        var eat = Eating();
        var roll = random.Next(100);
        if (stick != null && roll < 70) { Stir(stick); return; }
        if (eat is { bEnableEat: true } && roll < 50) { Bite(); return; }
        Gather();
        switch (roll)
        {
            case < 4: Back(); break;
            case < 6: Resize(); break;
            case < 16: Host.Tap(Anywhere()); break;
            case < 26: Host.Drag(TargetOrAnywhere(preferDecorations: true), Anywhere(), 0.2 + random.NextDouble()); break;
            case < 34: LongPress(TargetOrAnywhere()); break;
            case < 40: Host.Drag(Anywhere(), Anywhere(), 0.1 + random.NextDouble() * 0.5); break;
            // A child at the home screen wants to play more than anything else there.
            case < 52 when Host.Find("ButtonPlay") is { } play && Host.SceneName == SceneNames.HomeScene: Host.Tap(Host.ScreenPointOf(play)); break;
            default: Host.Tap(TargetOrAnywhere()); break;
        }
    }

    float Scale => Host.Engine.ViewportHeight / 960f;

    Vector2 Anywhere() => new(random.NextSingle() * Host.Engine.ViewportWidth, random.NextSingle() * Host.Engine.ViewportHeight);

    /// <summary>Buttons that leave the screen: a child finds them, but not at every other tap.</summary>
    static readonly HashSet<string> leaving = ["ButtonExit", "ButtonHome", "ButtonReplay"];

    /// <summary>What can be touched now: buttons that answer, triggers, placed decorations; a way out seldom.</summary>
    void Gather()
    {
        targets.Clear();
        float w = Host.Engine.ViewportWidth, h = Host.Engine.ViewportHeight;
        foreach (var c in Host.Engine.LiveComponents)
        {
            if (!c.isActiveAndEnabled) continue;
            var touchable = c switch
            {
                Button b => b.IsInteractable() && (!leaving.Contains(b.gameObject.name) || random.Next(10) == 0),
                EventTrigger or Decoration => true,
                _ => false,
            };
            if (!touchable) continue;
            var p = ScreenGeometry.CentreOnScreen(c.gameObject);
            if (p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h) targets.Add((c.gameObject, p));
        }
    }

    Vector2 TargetOrAnywhere(bool preferDecorations = false)
    {
        if (targets.Count == 0) return Anywhere();
        if (preferDecorations)
        {
            var placed = targets.FindAll(t => t.target.GetComponent<Decoration>() != null);
            if (placed.Count > 0 && random.Next(3) > 0) return placed[random.Next(placed.Count)].point;
        }
        var jitter = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 30f * Scale;
        return targets[random.Next(targets.Count)].point + jitter;
    }

    void LongPress(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Frames(random.Next(30, 120));
        Host.PointerUp(at);
        Host.Frames();
    }

    /// <summary>Back now and then; on a quiet home screen (where it quits) seldom.</summary>
    void Back()
    {
        if (AtHomeQuiet() && random.Next(5) > 0) return;
        Host.PressBack();
    }

    /// <summary>A window of another size: the game's 9:16 viewport inside it, from very small to very large.</summary>
    void Resize()
    {
        var height = random.Next(4) == 0 ? random.Next(160, 400) : random.Next(400, 2200);
        Host.Resize(Math.Max(1, (int)Math.Round(height * 9 / 16.0)), height);
    }

    CottonStick? ActiveStick()
    {
        if (Host.SceneName != SceneNames.Gameplay) return null;
        var stick = Host.Engine.FindObjectOfType<CottonStick>();
        return stick is { bFinished: false } ? stick : null;
    }

    GamepalyEatCotton? Eating() => Host.SceneName == SceneNames.Gameplay2 ? Host.Engine.FindObjectOfType<GamepalyEatCotton>() : null;

    /// <summary>Grabs the stick and stirs it round the bowl for a while, as the machine asks.</summary>
    void Stir(CottonStick stick)
    {
        var grab = ScreenGeometry.WorldToScreen(stick.transform.position);
        var bowl = ScreenGeometry.WorldToScreen(new Vector3(-0.4f, -3.8f, 0));
        Host.PointerDown(grab);
        Host.Frames();
        var frames = random.Next(120, 600);
        for (var i = 1; i <= frames && !stick.bFinished && !Host.Ended; i++)
        {
            var lead = Math.Min(1f, i / 30f);
            var circle = new Vector2(MathF.Cos(i * 0.15f), MathF.Sin(i * 0.15f)) * 60f * Scale;
            Host.PointerMove(Vector2.Lerp(grab, bowl, lead) + circle * lead);
            Host.Frames();
        }
        Host.PointerUp(bowl);
        Host.Frames();
    }

    /// <summary>A bite somewhere on the candy.</summary>
    void Bite()
    {
        var centre = ScreenGeometry.WorldToScreen(new Vector3(0, DecorationsBuilder.CottonCentre.Y / Canvas.UnitsPerWorldUnit, 0));
        var angle = random.NextSingle() * MathF.Tau;
        var r = random.NextSingle() * 130f * Scale;
        Host.Tap(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
    }

    /// <summary>
    /// Home and back presses, as a grown-up would make them: close a full-screen ad, close the pop-up
    /// on top (the video offer by its close button), press Home. True once the home screen shows with nothing
    /// over it within <paramref name="maxFrames"/>; in the eating scene, whose only way out is its end menu,
    /// the frames count from when that menu is open.
    /// </summary>
    public bool BringHome(int maxFrames)
    {
        if (Host.Ended) Relaunch();
        Host.PointerUp(Vector2.Zero);
        // The eating scene offers no way out but its end menu: eat up first, then the time starts.
        var eatenBy = played + 3600;
        while (played < eatenBy && Eating() != null && Host.Find("EndMenu") == null && !Host.Ended)
        {
            // A full-screen ad over the candy takes every tap until it is closed, as a child would.
            if (Overlay()?.FullScreenShowing == true) CloseFullScreenAd();
            else EatUp(Eating()!);
        }
        var until = played + maxFrames;
        while (played < until && !Host.Ended)
        {
            if (AtHomeQuiet()) return true;
            var home = Host.Find("ButtonHome");
            var offer = Host.Find("VideoOfferPanel/Card/ButtonClose");
            if (Overlay()?.FullScreenShowing == true) CloseFullScreenAd();
            // The video offer is not on the back key's stack: its close button is the way out.
            else if (offer != null) Host.Tap(Host.ScreenPointOf(offer));
            // The end menu is a pop-up that holds the way home.
            else if (MenuManager.activeMenu != "EndMenu" && PopUpOpen()) Host.PressBack();
            else if (home?.GetComponent<Button>() is { } button && button.IsInteractable()) Host.Tap(Host.ScreenPointOf(home));
            // An eaten candy whose end menu was closed by back: a tap brings the menu back.
            else if (Eating() != null) Host.Tap(Anywhere());
            Host.Frames(20);
        }
        return AtHomeQuiet();
    }

    void CloseFullScreenAd()
    {
        var close = Host.Find("AdsOverlay/Interstitial/ButtonClose") ?? Host.Find("AdsOverlay/Video/ButtonClose");
        if (close != null) Host.Tap(Host.ScreenPointOf(close));
        else Host.Frames(20);
    }

    /// <summary>
    /// Unwraps, then bites where cotton is left, a bite as soon as the last one is done: at the lowest
    /// row still shown, a bite's radius in from its first texel, so each bite takes a full mouthful.
    /// </summary>
    void EatUp(GamepalyEatCotton eat) => EatUp(Host, eat, ref lastBite);

    public static void EatUp(HeadlessHost host, GamepalyEatCotton eat, ref Vector2 lastBite)
    {
        if (eat.ButtonTapToEat.activeInHierarchy) { host.Tap("ButtonTapToEat"); return; }
        if (!eat.bEnableEat || eat.texCopy is not { } mask) { host.Frames(); return; }
        var pixels = mask.Pixels;
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] > 25)
            {
                var texel = i / 4;
                var (x, y) = (texel % mask.Width, texel / mask.Width);
                var last = x;
                while (last + 1 < mask.Width && pixels[(y * mask.Width + last + 1) * 4 + 3] > 25) last++;
                const int Mouthful = 16;
                var at = new Vector2(Math.Min((x + last) / 2, x + Mouthful) + 0.5f, Math.Min(y + Mouthful, mask.Height - 1) + 0.5f);
                // A crumb left on a bite's rim is bitten on itself.
                if (at == lastBite) at = new Vector2(x + 0.5f, y + 0.5f);
                lastBite = at;
                host.Tap(at * host.Engine.ViewportWidth / mask.Width);
                return;
            }
        host.Frames();
    }

    /// <summary>Where the game is, for a failure message.</summary>
    public string Describe()
    {
        Note();
        var stack = string.Join(" < ", EscapeButtonManager.EscapeButonFunctionStack);
        return Host.SceneName + " [" + string.Join(", ", now) + "], back stack: " + stack + ", active menu: " + MenuManager.activeMenu
            + ", home button: " + (Host.Find("ButtonHome")?.GetComponent<Button>()?.IsInteractable().ToString() ?? "none");
    }

    AdOverlay? Overlay() => Host.Engine.FindObjectOfType<AdOverlay>();

    bool PopUpOpen()
    {
        var stack = EscapeButtonManager.EscapeButonFunctionStack;
        return stack.Count > 0 && stack.Peek() != "ExitGame";
    }

    /// <summary>The home screen, nothing over it: no pop-up, no full-screen ad, the cover open.</summary>
    public bool AtHomeQuiet() =>
        Host.SceneName == SceneNames.HomeScene && !PopUpOpen() && MenuManager.activeMenu == "" && Overlay()?.FullScreenShowing != true
        && LevelTransition.Instance?.GetComponent<Animator>()?.CurrentState == "Open";

    /// <summary>Writes down where the game is; a place entered since the last look counts once.</summary>
    void Note()
    {
        before.Clear();
        before.UnionWith(now);
        now.Clear();
        var scene = Host.SceneName;
        now.Add("scene " + scene);
        if (scene == SceneNames.Gameplay && Host.Engine.FindObjectOfType<Gameplay>() is { } g)
        {
            now.Add("gameplay " + Phase(g.GamePhase));
            if (g.cottonStick.bAddCotton) now.Add("gameplay cotton spinning");
            if (g.VideoOfferPanel?.activeInHierarchy == true) now.Add("pop-up video offer");
        }
        if (Eating() is { } eat)
            now.Add(Host.Find("EndMenu") != null ? "eating end menu" : eat.ButtonTapToEat.activeInHierarchy ? "eating wrapped" : "eating biting");
        if (Host.Find("PopUps") is { } popUps)
            foreach (var child in popUps.transform.Children)
                if (child.gameObject.activeSelf && child.gameObject.name != "DailyReward") now.Add("pop-up " + child.gameObject.name);
        if (Host.Find(MenuManager.DailyRewardPath)?.GetComponent<Animator>()?.CurrentState is "Open" or "Shown") now.Add("pop-up daily reward");
        if (Overlay()?.Showing is { } ad) now.Add("ad card " + ad.GetType().Name);
        if (Host.Find("AdsOverlay")?.transform.Children.Any(c => c.gameObject.activeSelf && c.gameObject.name.StartsWith("Banner", StringComparison.Ordinal)) == true)
            now.Add("ad banner");
        foreach (var place in now)
            if (!before.Contains(place)) Reached[place] = Reached.GetValueOrDefault(place) + 1;
    }

    static string Phase(int phase) => phase switch
    {
        1 => "1 choosing a shape",
        2 => "2 choosing a stick",
        3 => "3 choosing a flavour",
        4 => "4 flavour poured",
        5 => "5 hand-over",
        6 => "6 machine",
        10 => "10 decorating stage 1",
        11 => "11 decorating stage 2",
        12 => "12 leaving for eating",
        _ => phase + " other",
    };

    /// <summary>Whether a log line tells of a fault: an exception, an error, something that could not be done or reached nothing.</summary>
    public static bool IsFault(string line) =>
        !line.StartsWith(SilentStart, StringComparison.Ordinal) && faultWords.Any(w => line.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>A machine without a sound device plays silently, as it should: not a fault of the game.</summary>
    const string SilentStart = "No audio device: playing silently";

    static readonly string[] faultWords =
    [
        "exception", "error", "could not", "couldn't", "cannot", "can't", "has no receiver", "drives nothing", "has no state",
        "no such sequence", "already showing", "was handed over", "no message pop-up", "no shop", "no pop-up", "no grown-ups' check", "refused",
    ];
}
