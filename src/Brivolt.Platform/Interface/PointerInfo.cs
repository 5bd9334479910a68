using System.Numerics;
using Brivolt.Platform.Input;

namespace Brivolt.Platform.Interface;

/// <summary>
/// What a control is told with a pointer event: the button, the pointer's position in logical screen pixels
/// (y up), and whether the current press of that button began on this control.
/// </summary>
public readonly record struct PointerInfo(PointerButton Button, Vector2 Position, bool PressBeganHere);
