/*
 * Names where text sits in its box, row by row from the top.
 */
namespace Quillmarsh.Engine.Drawing;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    /// <summary>
    /// MiddleCenter is 4: row 4 / 3 = 1, column 4 % 3 = 1.
    /// </summary>
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
