using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Drawing;

/// <summary>
/// One thing to draw: a graphic, the matrix from its local layout space to window pixels, its local rectangle
/// and the opacity inherited from panel groups above it.
/// </summary>
public readonly record struct DrawItem(Graphic Graphic, Matrix3x2 Transform, RectF Rect, float Alpha);
