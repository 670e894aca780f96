using System.Collections;
using CottonCandy.Offers;
using CottonCandy.Platform.Core;

namespace CottonCandy.App;

/// <summary>
/// The back key: a run-long stack of back actions, dispatched by name. It closes the pop-up
/// on top, and on the home screen with nothing open it ends the app. After a handled press
/// the key rests for 2 seconds.
/// </summary>
public sealed class EscapeButtonManager : Component
{
    public static Stack<string> EscapeButonFunctionStack = new();

    public static void ResetStatics() => EscapeButonFunctionStack.Clear();
    bool bDisableEsc;

    public static void AddEscapeButonFunction(string functionName, string functionParam) =>
        EscapeButonFunctionStack.Push(functionParam.Length > 0 ? functionName + "*" + functionParam : functionName);

    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    protected override void OnEnable() => Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        EscapeButonFunctionStack.Clear();
        bDisableEsc = false;
        if (scene.name == SceneNames.HomeScene) AddEscapeButonFunction(nameof(HomeScene.ExitGame), "");
    }

    protected override void Update()
    {
        if (bDisableEsc || !Input.GetKeyDown(KeyCode.Escape)) return;
        if (EscapeButonFunctionStack.Count > 0)
        {
            bDisableEsc = true;
            Dispatch(EscapeButonFunctionStack.Peek());
        }
        StartCoroutine(nameof(DisableEsc));
    }

    static void Dispatch(string entry)
    {
        var stack = EscapeButonFunctionStack;
        var camera = Camera.main?.gameObject;
        if (entry.Contains('*'))
        {
            var pieces = entry.Split('*');
            if (pieces[0] == nameof(MenuManager.ClosePopUpMenuEsc))
            {
                if (GameObject.Find(pieces[1]) is null)
                {
                    // That pop-up is no longer open (opened twice, say): drop its entry and go on, or the key stays dead.
                    stack.Pop();
                    if (stack.Count > 0) Dispatch(stack.Peek());
                    return;
                }
                GameObject.Find(MenuManager.CanvasName)?.SendMessage(nameof(MenuManager.ClosePopUpMenuEsc), pieces[1], requireReceiver: false);
                return;
            }
            camera?.SendMessage(pieces[0], pieces[1], requireReceiver: false);
            stack.Pop();
            return;
        }
        if (stack.Count == 1 && entry == "btnPauseClick")
        {
            camera?.SendMessage(entry, null, requireReceiver: false);
            return;
        }
        if (entry == DailyRewards.BackEntry)
        {
            GameObject.Find(MenuManager.DailyRewardPath)?.SendMessage(nameof(DailyRewards.Collect), null, requireReceiver: false);
            return;
        }
        stack.Pop();
        camera?.SendMessage(entry, null, requireReceiver: false);
    }

    IEnumerator DisableEsc()
    {
        yield return new WaitForSeconds(2f);
        bDisableEsc = false;
    }
}
