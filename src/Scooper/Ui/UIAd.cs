using Engine.Core;
using Engine.Ui;

namespace Scooper.Ui;

/// <summary>The ad panel: its title clears after 2 seconds, or reports a failed load for a second and closes.</summary>
public class UIAd : Behaviour
{
    public const string ErrorText = "AD FAILED TO LOAD! \n:(";

    public Text lblTitle;

    protected override void Start() => Invoke(nameof(SetSuccess), 2f);

    public void SetSuccess()
    {
        if (lblTitle != null) lblTitle.text = "";
    }

    public void SetError()
    {
        CancelInvoke(nameof(SetSuccess));
        if (lblTitle != null) lblTitle.text = ErrorText;
        Destroy(gameObject, 1f);
    }
}
