/*
 * Slides the object it sits on from held keys and plays a sound when a number key goes down.
 * GalleryScene.Build attaches it to the main camera, so moving the transform moves the view.
 */
using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Tools.Scenes;

/// <summary>The gallery's keys: move the camera and play the sounds.</summary>
public sealed class GalleryControls : Behaviour
{
    public float speed = 8f;
    private AudioSource? _audio;

    protected override void Start() => _audio = gameObject.AddComponent<AudioSource>();

    protected override void Update()
    {
        var move = Vector3.Zero;
        // Either key of a pair counts once, and opposite keys cancel to zero. Steps run along the
        // world axes, so the camera's downward tilt does not turn W into a dive.
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) move.X -= 1;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) move.X += 1;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) move.Z += 1;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) move.Z -= 1;
        if (Input.GetKey(KeyCode.Q)) move.Y -= 1;
        if (Input.GetKey(KeyCode.R)) move.Y += 1;
        transform.position += move * speed * Time.deltaTime;

        var clips = SoundArt.All;
        KeyCode[] keys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9];
        // Key 1 plays clips[0]; the double bound keeps the index valid whichever list is shorter.
        for (int i = 0; i < keys.Length && i < clips.Length; i++)
            if (Input.GetKeyDown(keys[i]) && _audio != null)
            {
                _audio.clip = clips[i];
                _audio.Play();
            }
    }
}
