using System.Globalization;
using System.Numerics;
using Engine;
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

        if (cost == -1)
        {
            if (lblCost != null) lblCost.text = "Default";
            goStar?.SetActive(false);
        }
        else
        {
            if (lblCost != null) lblCost.text = cost.ToString(CultureInfo.InvariantCulture);
            goStar?.SetActive(true);
        }

        var game = GameManager.instance;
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
            return;
        }
        // Too little score: the lock simply stays. A slot without a price is never sold, even if not owned.
        if (cost < 0 || game.score < cost) return;
        game.score -= cost;
        game.skin = id;
        game.skins[id] = true;
        game.picker?.SetSkin(id);
        goLocked?.SetActive(false);
    }

    protected override void Update()
    {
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
