using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Drawing;

/// <summary>
/// One thing to draw: a graphic, the matrix from its local layout space to window pixels, its local rectangle,
/// the opacity inherited from panel groups above it and, for a text, the player's text size (a multiple of its own,
/// which the text takes as far as its box lets it grow).
/// </summary>
public readonly record struct DrawItem(Graphic Graphic, Matrix3x2 Transform, RectF Rect, float Alpha, float TextScale = 1f);
