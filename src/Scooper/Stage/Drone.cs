using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Stage;

/// <summary>
/// A drone over the road: when the driving picker comes near it flies a pattern and drops the stage gate's goal
/// in balls for the picker to scoop. Its flight animation starts and stops the throwing and removes it.
/// </summary>
public class Drone : Behaviour
{
    public enum FlyMode
    {
        Random = -1,
        Sinus = 0,
        Line = 1,
        Z = 2,
        Haci = 3,
        Sinus2 = 4,
    }

    public enum BallSize
    {
        Normal = 1,
        Big = 2,
        Random = 3,
    }

    /// <summary>Turn about its own vertical axis, once a frame, awake or not.</summary>
    public const float SpinDegreesPerSecond = 700f;

    /// <summary>A plain drone throws the stage's goal in this time; an exploding one a tenth of it.</summary>
    public const float ThrowDuration = 2.8f;

    public FlyMode flyMode = FlyMode.Random;
    public Ball.Type ballType = Ball.Type.Random;
    public BallSize ballSize = BallSize.Normal;
    public bool explode;
    private float throwTimer;
    public GameObject preBall;
    public Renderer rndPropeller;
    public Renderer rndBody;
    public Animator animator;
    private const float droneY = 3.5f;
    private bool isRunning;
    private int ballCount;
    private int totalBall;

    public bool IsRunning => isRunning;
    /// <summary>Throws so far, counting those past the last ball.</summary>
    public int BallCount => ballCount;
    /// <summary>The balls this drone throws in all.</summary>
    public int TotalBall => totalBall;
    /// <summary>Seconds between throws.</summary>
    public float ThrowTimer => throwTimer;

    protected override void Start()
    {
        ballCount = 0;
        totalBall = 0;
        if (flyMode == FlyMode.Random) flyMode = (FlyMode)GameRandom.Range(0, 5);
        // Chance keeps to the simple kinds; trucks, ducks, hearts, emoji and colour balls are chosen on purpose.
        if (ballType == Ball.Type.Random) ballType = (Ball.Type)GameRandom.Range(0, (int)Ball.Type.Cone + 1);
        Flyer.Colour(rndBody, rndPropeller);
    }

    protected override void Update()
    {
        if (!isRunning && Flyer.ShouldWake(transform))
        {
            isRunning = true;
            StartDrone();
        }
        transform.Rotate(0f, SpinDegreesPerSecond * Time.deltaTime, 0f);
    }

    public void StartDrone() => animator?.SetInteger(Flights.FlyModeParameter, (int)flyMode);

    /// <summary>Starts throwing: one ball now, then one every interval until <see cref="StopBall"/>.</summary>
    public void StartBall()
    {
        var game = GameManager.instance;
        int n = (game != null ? game.goal + 10 * game.stage : 0);
        if (n <= 0) return;
        // Each exploding ball bursts into ten, so a tenth as many throws delivers the same goal; capping the
        // throws there keeps a long flight from raining ten times the goal.
        totalBall = explode ? (n + 9) / 10 : n;
        throwTimer = explode ? ThrowDuration / (n / 10f) : ThrowDuration / n;
        CancelInvoke(nameof(ThrowBall));
        ThrowBall();
        InvokeRepeating(nameof(ThrowBall), throwTimer, throwTimer);
    }

    public void StopBall() => CancelInvoke(nameof(ThrowBall));

    public void EndDrone() => Destroy(gameObject);

    /// <summary>One throw: a ball of the drone's kind and size, hanging below it, left to fall.</summary>
    public void ThrowBall()
    {
        ballCount++;
        if (ballCount > totalBall) return;
        var template = preBall != null ? preBall : GameManager.instance?.preBall;
        if (template == null) return;

        var copy = Instantiate(template, transform.position, Quaternion.Identity, transform.parent);
        var scale = BaseScale(template) * Global.ballScaleFact[(int)ballType];
        var p = copy.transform.position;
        copy.transform.position = new Vector3(p.X, droneY - scale.X, p.Z);
        copy.GetComponent<Ball>()?.SetBall(ballType, false, explode, false, 1);
        // After the set-up, which trims some kinds' height: thrown balls keep their full size.
        copy.transform.localScale = scale;
    }

    private Vector3 BaseScale(GameObject template) => ballSize switch
    {
        BallSize.Big => Vector3.One,
        BallSize.Random => new Vector3(GameRandom.Range(0.2f, 0.5f)),
        _ => template.transform.localScale,
    };
}
