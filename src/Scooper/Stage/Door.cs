using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;

namespace Scooper.Stage;

/// <summary>
/// The gate at the end of a stage. It counts the balls that land on it and decides the stage: enough of them in
/// time and it opens and hands the picker on to the next stage, too few and the run is over.
/// </summary>
public class Door : Behaviour
{
    /// <summary>How long the gate counts after the picker arrives.</summary>
    public const float ArrivalCheckDelay = 3f;
    /// <summary>How long it waits once the goal is reached, so the balls still flying can land and score.</summary>
    public const float GoalCheckDelay = 1.2f;

    /// <summary>Where the tray rests once the gate is open.</summary>
    public static readonly Vector3 OpenTrayPosition = new(0f, 0.1906677f, 3f);
    public static readonly Vector3 OpenBarrier1Euler = new(150f, -90f, -90f);
    public static readonly Vector3 OpenBarrier2Euler = new(30f, -90f, -90f);

    public TextMesh lblGoal;
    public TextMesh lblWarning;
    public GameObject lyrWarning;
    public GameObject prtCompleted;
    public GameObject lyrTray;
    public Renderer[] rndShoulders = [];
    public Transform trnBarrier1;
    public Transform trnBarrier2;
    public Animator anim;
    /// <summary>The trigger volume the picker enters.</summary>
    public BoxCollider cllDoor;
    public int stage;
    public bool noGoal;

    private int goal;
    private int collected;
    private bool isRunning;
    private bool isEnded;
    private bool isGoalReached;

    // A gate can open before the picker gets there (balls dropped on it from above): the stage then moves on
    // only when the picker arrives, so it never stands at an open gate, and the stage's contents are not
    // cleared from under it while it is still driving through them.
    private bool isOpened;
    private bool hasPickerArrived;
    private bool isHandedOn;

    /// <summary>Balls needed to pass.</summary>
    public int Goal => goal;
    /// <summary>Balls counted so far, also those that landed after the gate decided.</summary>
    public int Collected => collected;
    public bool IsRunning => isRunning;
    public bool IsEnded => isEnded;
    public bool IsOpened => isOpened;

    protected override void Start()
    {
        if (anim != null) anim.enabled = false;
        var game = GameManager.instance;
        goal = (game != null ? game.goal : 0) + 10 * stage;
        collected = 0;
        if (lblGoal != null) lblGoal.text = CounterText();
        if (lblWarning != null)
        {
            lblWarning.text = Global.greeting[GameRandom.Range(0, Global.greeting.Length)];
            // The cheer shows on the screen instead (Completed): standing in the road, the camera drove through it.
            lblWarning.enabled = false;
        }
        prtCompleted?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isRunning) return;
        if (lblGoal != null)
        {
            var text = CounterText();
            if (lblGoal.text != text) lblGoal.text = text;
        }
        if (!noGoal && collected >= goal && !isGoalReached)
        {
            Invoke(nameof(CheckResult), GoalCheckDelay);
            isGoalReached = true;
        }
    }

    /// <summary>"7 / 30", or "7" at a gate without goal.</summary>
    public string CounterText() => noGoal ? collected.ToString() : $"{collected} / {goal}";

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody != null ? other.attachedRigidbody.gameObject : other.gameObject;
        if (body.CompareTag("Picker")) PickerArrived();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ball")) BallLanded();
    }

    /// <summary>The picker has entered the gate's trigger volume.</summary>
    internal void PickerArrived()
    {
        if (cllDoor != null) cllDoor.enabled = false;
        if (!isRunning && !isEnded) isRunning = true;
        if (!IsInvoking(nameof(CheckResult))) Invoke(nameof(CheckResult), ArrivalCheckDelay);
        if (hasPickerArrived) return;
        hasPickerArrived = true;
        // After this physics step, once the picker has stopped and kicked at the gate.
        if (isOpened) Invoke(nameof(HandOn), 0f);
    }

    /// <summary>A ball has touched the gate: it counts and scores, whoever put it there.</summary>
    internal void BallLanded()
    {
        if (!isRunning && !isEnded) isRunning = true;
        collected++;
        var game = GameManager.instance;
        game?.SetScore(1);
    }

    /// <summary>Decides the gate, once: the first check to run wins.</summary>
    public void CheckResult()
    {
        if (!isRunning) return;
        isRunning = false;
        isEnded = true;
        if (noGoal || collected >= goal) Completed();
        else GameManager.instance?.GameOver();
    }

    /// <summary>The gate passed: it takes the road colour and opens.</summary>
    public void Completed()
    {
        ChangeColor();
        if (lblWarning != null && !string.IsNullOrEmpty(lblWarning.text)) Scooper.Ui.CheerText.Show(lblWarning.text);
        if (anim == null || !anim.hasController)
        {
            OnDoorOpened(); // a gate without its animation still lets the picker on
            return;
        }
        anim.enabled = true;
        anim.SetTrigger("Tray");
    }

    /// <summary>Takes the level's road colour on the tray and the side pieces.</summary>
    public void ChangeColor()
    {
        var game = GameManager.instance;
        if (game == null) return;
        int n = Global.roadColors.Length;
        var c = Global.roadColors[(((game.level - 1) % n) + n) % n];
        if (lyrTray != null && lyrTray.GetComponentInChildren<Renderer>(true) is { } tray) tray.material.color = c;
        foreach (var r in rndShoulders)
            if (r != null) r.material.color = c;
    }

    /// <summary>The opening animation has ended.</summary>
    public void OnDoorOpened()
    {
        if (isOpened) return;
        isOpened = true;
        var game = GameManager.instance;
        game?.PlayHaptic(GameManager.HapticType.Impact);
        prtCompleted?.SetActive(true);
        if (hasPickerArrived) HandOn();
    }

    private void HandOn()
    {
        if (isHandedOn) return;
        isHandedOn = true;
        GameManager.instance?.NextStage();
    }

    /// <summary>Shows the gate as passed, without animation, so a continued run drives through it.</summary>
    public void Close()
    {
        if (cllDoor != null) cllDoor.enabled = false;
        if (lyrTray != null) lyrTray.transform.localPosition = OpenTrayPosition;
        ChangeColor();
        if (trnBarrier1 != null) trnBarrier1.eulerAngles = OpenBarrier1Euler;
        if (trnBarrier2 != null) trnBarrier2.eulerAngles = OpenBarrier2Euler;
        // Passed for good: balls that still land here score, but nothing reopens it.
        isRunning = false;
        isEnded = true;
        isOpened = isHandedOn = hasPickerArrived = true;
        transform.Find(StageObjects.BallStopName)?.gameObject.SetActive(false);
        // A passed gate's count is no goal any more: it would hang over the start of the continued stage.
        if (lblGoal != null) lblGoal.enabled = false;
        transform.Find("Counter")?.gameObject.SetActive(false);
        if (lyrWarning != null) lyrWarning.SetActive(false);
    }
}
