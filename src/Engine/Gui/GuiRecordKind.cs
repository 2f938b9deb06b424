/*
 * Tags a GuiRecord with the sort of control it describes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Gui;

public enum GuiRecordKind { Window, Button, GridCell, Label }
