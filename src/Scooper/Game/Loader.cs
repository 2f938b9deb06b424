using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Scooper.Game;

/// <summary>
/// The loading scene's one behaviour: loads "Main" in the background behind a progress bar and a percentage,
/// and lets it take over once the loading is nearly complete.
/// </summary>
public class Loader : Behaviour
{
    /// <summary>The bar's filling; its horizontal scale is the progress.</summary>
    public RectTransform bar;
    public Text label;

    private enum State { NotStarted, WaitingFrame, Loading, Ended }

    private State _state;
    private int _startFrame;
    private SceneLoadOperation? _operation;

    protected override void Start()
    {
        label.text = "%0";
        bar.transform.localScale = new Vector3(0f, 1f, 1f);
        _startFrame = Time.frameCount;
        _state = State.WaitingFrame;
    }

    protected override void Update()
    {
        if (_state == State.WaitingFrame)
        {
            if (Time.frameCount == _startFrame) return;
            _operation = SceneManager.LoadSceneAsync(GameManager.MainSceneName);
            if (_operation == null)
            {
                _state = State.Ended;
                return;
            }
            _operation.allowSceneActivation = false;
            _state = State.Loading;
        }
        if (_state != State.Loading) return;
        if (_operation!.isDone)
        {
            _state = State.Ended;
            return;
        }

        float progress = _operation.progress;
        label.text = (progress * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";
        bar.transform.localScale = new Vector3(progress, 1f, 1f);
        if (progress >= 0.9f) _operation.allowSceneActivation = true;
    }
}
