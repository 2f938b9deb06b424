using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>The skin store: nine slots to buy or pick a picker skin with the score.</summary>
public class UIStore : Behaviour
{
    public GameObject preSkin;
    public GameObject lyrSkins;
    public Text lblScore;
    /// <summary>The store's own sounds: a buy, a refusal.</summary>
    public Engine.Audio.AudioSource asStore;

    /// <summary>The score last drawn.</summary>
    public int score;

    protected override void Awake()
    {
        var escape = GetComponent<ClosesOnEscape>() ?? gameObject.AddComponent<ClosesOnEscape>();
        escape.close = OnClickClose;
    }

    protected override void Start()
    {
        var game = GameManager.instance;
        if (game == null) return;
        DrawScore(game.score);

        foreach (var child in lyrSkins.transform.GetChildren()) Destroy(child.gameObject);
        for (int id = 0; id < 9; id++)
        {
            var slot = Instantiate(preSkin, lyrSkins.transform);
            slot.name = "Skin " + id.ToString(CultureInfo.InvariantCulture);
            slot.GetComponent<UISkinItem>()?.Build(id);
        }
    }

    protected override void Update()
    {
        var game = GameManager.instance;
        if (game != null && game.score != score) DrawScore(game.score);
    }

    private void DrawScore(int value)
    {
        score = value;
        if (lblScore != null) lblScore.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Plays a store sound, silent while the player has sound off, as the buttons' clicks are.</summary>
    public void Play(Engine.Audio.AudioClip clip)
    {
        var game = GameManager.instance;
        if (asStore == null || game == null || !game.haptic) return;
        asStore.clip = clip;
        asStore.Play();
    }

    public void OnClickClose()
    {
        var game = GameManager.instance;
        if (game == null) return;
        if (game.stage == 1) game.ui.ShowHome();
        else game.ui.ShowStart();
    }
}
