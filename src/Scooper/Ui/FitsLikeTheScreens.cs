using System.Numerics;
using Engine.Core;
using Engine.Ui;
using static Scooper.Ui.ScreenKit;

namespace Scooper.Ui;

/// <summary>Scales a canvas like the screens: by the window's width when it is narrow, by its height when wide.</summary>
public sealed class FitsLikeTheScreens : Behaviour
{
    protected override void Update()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        var reference = scaler.referenceResolution;
        scaler.matchWidthOrHeight = Screen.width / Screen.usableHeight > reference.X / reference.Y ? 1f : 0f;
    }
}
