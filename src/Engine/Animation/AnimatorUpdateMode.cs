/*
 * Selects whether AnimatorModule advances an animator by LateFrame's dt or Time.unscaledDeltaTime.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
