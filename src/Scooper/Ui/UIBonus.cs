using Engine.Core;
using Engine.Audio;

namespace Scooper.Ui;

/// <summary>The bonus-level banner over the start HUD; its own animation sounds it and takes it away.</summary>
public class UIBonus : Behaviour
{
    public AudioSource sound;

    public void OnPlaySound() => sound?.Play();

    public void OnRemove()
    {
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
