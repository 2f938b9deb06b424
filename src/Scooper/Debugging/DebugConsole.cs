using Engine.Core;
using Engine.Gui;

namespace Scooper.Debugging;

/// <summary>
/// The hidden on-screen console: a window with the collector's four pages and three buttons under it.
/// It starts disabled; <see cref="DebugConsoleController"/> enables it and its close button disables it.
/// </summary>
public class DebugConsole : Behaviour
{
    /// <summary>The console is laid out for a phone-sized screen and scaled to fit the window.</summary>
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    internal const string WindowTitle = "My Window";
    internal const string TestLabel = "<size=50>测试</size>";
    internal const string ClearLabel = "<size=50>清除</size>";
    internal const string CloseLabel = "<size=50>关闭</size>";
    internal const string TestMessage = "测试";

    /// <summary>The object the test button hides.</summary>
    public GameObject? _testObject;

    internal Rect _windowRect;
    internal IDebug[] _debugs = null!;
    internal string[] _debugDescrib = null!;
    internal IDebug _currentDebug = null!;
    internal int _selectIndex;

    private readonly GUISkin _skin = new() { fontSize = 28f, padding = 10f, spacing = 8f, scrollbarWidth = 28f };
    private float _laidOutWidth, _laidOutHeight;

    protected override void Awake()
    {
        _debugs = [new PrintDebugLog(), new PrintDebugLogError(), new PrintDebuWarnning(), new AllLog()];
        _selectIndex = 0;
        _debugDescrib = new string[_debugs.Length];
        for (int i = 0; i < _debugs.Length; i++) _debugDescrib[i] = _debugs[i].Title;
        _currentDebug = _debugs[0];
        PlaceWindow(ReferenceSize());
    }

    private static (float w, float h) ReferenceSize()
    {
        float s = Math.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);
        return (Screen.width / s, Screen.height / s);
    }

    private void PlaceWindow((float w, float h) screen)
    {
        _laidOutWidth = screen.w;
        _laidOutHeight = screen.h;
        _windowRect = new Rect(20, 20, screen.w - 40, screen.h - 200);
    }

    protected override void OnGUI()
    {
        var oldSkin = GUI.skin;
        GUI.skin = _skin;
        GUI.ScaleToFit(ReferenceWidth, ReferenceHeight);
        try { DrawConsole(); }
        finally
        {
            GUI.skin = oldSkin;
            GUI.scale = 1f;
        }
    }

    private void DrawConsole()
    {
        float w = GUI.screenWidth, h = GUI.screenHeight;
        // The window follows the game window when it is resized.
        if (w != _laidOutWidth || h != _laidOutHeight) PlaceWindow((w, h));

        _windowRect = GUI.Window(0, _windowRect, WindowFunction, WindowTitle);

        if (GUI.Button(new Rect(100, h - 100, 150, 100), TestLabel))
        {
            Debug.Log(TestMessage);
            _testObject?.SetActive(false);
        }
        if (GUI.Button(new Rect(400, h - 100, 150, 100), ClearLabel))
        {
            var log = CollectLog.Instance;
            if (log != null)
            {
                // The error list is left alone: no page shows it.
                log.LogString.Clear();
                log.WarningString.Clear();
                log.ExceptionSting.Clear();
                log.AllLogMessage.Clear();
            }
        }
        if (GUI.Button(new Rect(700, h - 100, 150, 100), CloseLabel)) enabled = false;
    }

    public void WindowFunction(int windowID)
    {
        int answer = GUILayout.SelectionGrid(_selectIndex, _debugDescrib, _debugDescrib.Length);
        if (answer != _selectIndex)
        {
            _selectIndex = Math.Clamp(answer, 0, _debugs.Length - 1);
            _currentDebug = _debugs[_selectIndex];
        }
        GUILayout.Space(5);
        _currentDebug.Print();
    }
}
