using Engine.Core;

namespace Scooper.Ads;

/// <summary>
/// A marker on a panel that writes its message to the log when the panel is shown, and again each time the
/// app comes back to the foreground while the panel is up.
/// </summary>
public class ShowSDKData : Behaviour
{
    /// <summary>2 writes "LifeUp", 1 writes "RandomReward"; any other value keeps the marker silent.</summary>
    public int nub_Data;

    protected override void OnEnable() => Write();

    protected override void OnApplicationFocus(bool hasFocus) => SetCheckShowSdkFouces(hasFocus);

    public void SetCheckShowSdkFouces(bool focus)
    {
        if (focus && gameObject.activeInHierarchy) Write();
    }

    private void Write()
    {
        string? message = nub_Data switch
        {
            2 => "LifeUp",
            1 => "RandomReward",
            _ => null,
        };
        if (message != null) Debug.Log(message);
    }
}
