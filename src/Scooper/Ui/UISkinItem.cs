using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Ui;

/// <summary>One slot of the store: a skin's picture, its price or "Default", a lock until owned, a marker while worn.</summary>
public class UISkinItem : Behaviour
{
    public Text lblCost;
    public GameObject goSelected;
    public GameObject goLocked;
    public Image imgSkin;
    public GameObject goStar;
    public Sprite[] sprSkins = [];
    public Button btnSelect;
    public RectTransform recTransform;

    public int id;
    public int cost;
    public bool selected;

    /// <summary>Seconds left of the shake that answers a tap the store cannot sell.</summary>
    public float shake;
    public const float ShakeSeconds = 0.45f;
    public const string OwnedText = "OWNED";

    /// <summary>Where each skin's slot sits in the skins layer, by skin id.</summary>
    public Vector3[] pos =
    [
        new(-205, 235, 0), new(0, 235, 0), new(205, 235, 0),
        new(-205, 0, 0), new(0, 0, 0), new(205, 0, 0),
        new(-205, -235, 0), new(0, -235, 0), new(205, -235, 0),
    ];

    /// <summary>Each skin's price; −1 is the default skin, owned from the start and never sold.</summary>
    public int[] costs = [500, 500, 500, 1000, 1000, 1000, 1500, 1500, -1];

    public void Build(int id)
    {
        this.id = id;
        cost = costs[id];
        if (recTransform != null) recTransform.localPosition = pos[id];
        if (imgSkin != null && id < sprSkins.Length) imgSkin.sprite = sprSkins[id];

        var game = GameManager.instance;
        if (cost == -1)
        {
            if (lblCost != null) lblCost.text = "Default";
            goStar?.SetActive(false);
        }
        else if (game != null && Owned(game)) ShowOwned();
        else
        {
            if (lblCost != null) lblCost.text = cost.ToString(CultureInfo.InvariantCulture);
            goStar?.SetActive(true);
        }

        selected = game != null && game.skin == id;
        goSelected?.SetActive(selected);
        goLocked?.SetActive(game == null || !Owned(game));
        btnSelect?.onClick.AddListener(Unlock);
    }

    private bool Owned(GameManager game) => game.skins != null && id < game.skins.Length && game.skins[id];

    public void Unlock()
    {
        var game = GameManager.instance;
        if (game == null) return;
        if (Owned(game))
        {
            game.skin = id;
            game.picker?.SetSkin(id);
            Debug.Log($"Store: skin {id} worn");
            return;
        }
        // Too little score: the lock stays, and the slot shakes with a buzz so the tap is not lost.
        // A slot without a price is never sold, even if not owned.
        if (cost < 0 || game.score < cost)
        {
            shake = ShakeSeconds;
            Debug.Log($"Store: skin {id} costs {cost}, the score is {game.score}");
            GetComponentInParent<UIStore>()?.Play(Art.SoundArt.Denied);
            return;
        }
        game.score -= cost;
        game.skin = id;
        game.skins[id] = true;
        game.picker?.SetSkin(id);
        goLocked?.SetActive(false);
        ShowOwned();
        GetComponentInParent<UIStore>()?.Play(Art.SoundArt.Purchase);
        Debug.Log($"Store: skin {id} bought for {cost}");
    }

    private void ShowOwned()
    {
        if (lblCost != null)
        {
            lblCost.text = OwnedText;
            // No star beside it: the word takes the middle.
            lblCost.rectTransform.anchoredPosition = new Vector2(0, lblCost.rectTransform.anchoredPosition.Y);
        }
        goStar?.SetActive(false);
    }

    private static readonly Color Refused = new(0.9f, 0.2f, 0.25f, 1f);
    private Color _costColor = Color.clear;

    private void Shake()
    {
        if (_costColor == Color.clear && lblCost != null) _costColor = lblCost.color;
        shake = Math.Max(0f, shake - Time.unscaledDeltaTime);
        float k = shake / ShakeSeconds;
        float dx = MathF.Sin((ShakeSeconds - shake) * 55f) * 14f * k;
        if (recTransform != null) recTransform.localPosition = pos[id] + new Vector3(dx, 0, 0);
        if (lblCost != null) lblCost.color = shake > 0 ? Refused : _costColor;
    }

    protected override void Update()
    {
        if (shake > 0) Shake();
        var game = GameManager.instance;
        if (game == null) return;
        if (selected && game.skin != id)
        {
            goSelected?.SetActive(false);
            selected = false;
        }
        else if (!selected && game.skin == id)
        {
            goSelected?.SetActive(true);
            selected = true;
        }
    }
}
