using Engine.Core;
using Scooper.Game;

namespace Scooper.Levels;

/// <summary>
/// Builds the next level's stages ahead, a piece a frame while the current level plays: each stage template is
/// loaded on one frame and copied on a later one, so the frame at the tunnel only places finished copies instead
/// of building some thousand objects at once. It draws no random numbers: for a level that draws its stages (above
/// level 50) it keeps a copy of every template it may draw, and the level takes the ones it draws; the others wait
/// for the next such level, so each level builds only what the last one used.
/// </summary>
public class LevelAhead : Behaviour
{
    /// <summary>How long after a level is built the work for the next one starts: the level's first frames are busy.</summary>
    public const float StartDelay = 1f;

    private sealed class Piece(string path)
    {
        public readonly string path = path;
        public GameObject? template;
        public GameObject? copy;
    }

    private readonly List<Piece> pieces = [];
    private float wait;

    /// <summary>The controller's builder-ahead, added to it on first use.</summary>
    public static LevelAhead For(GameManager game) =>
        game.GetComponent<LevelAhead>() ?? game.gameObject.AddComponent<LevelAhead>();

    /// <summary>Copies waiting to be placed.</summary>
    public int ReadyCount => pieces.Count - PendingCount;

    /// <summary>Pieces still to load or copy. Read every frame, so counted without LINQ's enumerator.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var p in pieces)
                if (p.copy == null) n++;
            return n;
        }
    }

    /// <summary>Starts building the stages of <paramref name="level"/> ahead; copies for other levels are dropped.</summary>
    public void Plan(int level)
    {
        bool bonus = level % Global.bonusLevel == 0;
        var wanted = Level.TablePaths(level, bonus).Where(p => p != null).Select(p => p!)
            .Concat(Level.DrawablePaths(level, bonus)).ToList();
        var keep = new List<Piece>();
        foreach (var path in wanted)
        {
            int i = pieces.FindIndex(p => p.path == path);
            if (i >= 0)
            {
                keep.Add(pieces[i]);
                pieces.RemoveAt(i);
            }
            else keep.Add(new Piece(path));
        }
        foreach (var p in pieces) Drop(p);
        pieces.Clear();
        pieces.AddRange(keep);
        wait = StartDelay;
    }

    /// <summary>
    /// A finished copy of <paramref name="template"/> loaded from <paramref name="path"/>, for the caller to place;
    /// null when none is ready (or it was copied from a template that has since been replaced).
    /// </summary>
    public GameObject? Take(string path, GameObject template)
    {
        int i = pieces.FindIndex(p => p.path == path && p.copy != null);
        if (i < 0) return null;
        var piece = pieces[i];
        pieces.RemoveAt(i);
        if (piece.template == template) return piece.copy;
        Drop(piece);
        return null;
    }

    /// <summary>Does one piece of the work: loads one template or copies one. False when nothing is left.</summary>
    public bool Step()
    {
        var piece = pieces.Find(p => p.copy == null);
        if (piece == null) return false;
        if (piece.template == null)
        {
            piece.template = Resources.Load(piece.path);
            if (piece.template == null) pieces.Remove(piece); // a missing stage stays empty, as built at once
        }
        else piece.copy = GameObject.CopyAhead(piece.template);
        return true;
    }

    /// <summary>Does all the work now.</summary>
    public void Finish()
    {
        while (Step()) { }
    }

    protected override void Update()
    {
        if (wait > 0f)
        {
            wait -= Time.unscaledDeltaTime;
            return;
        }
        // The sixteen templates a drawing level may take are built at a quarter of the pace (about two seconds):
        // all at once they moved megabytes into the collector's old generation within a second.
        if (PendingCount > ManyPieces && ++_skipped % SlowPace != 0) return;
        Step();
    }

    private const int ManyPieces = 6, SlowPace = 4;
    private int _skipped;

    protected override void OnDestroy()
    {
        foreach (var p in pieces) Drop(p);
        pieces.Clear();
    }

    private static void Drop(Piece p)
    {
        if (p.copy != null) Destroy(p.copy);
        p.copy = null;
    }
}
