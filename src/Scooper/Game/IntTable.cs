using System.Collections.Immutable;
using System.Numerics;
using Engine.Core;

namespace Scooper.Game;

/// <summary>A read-only table of whole numbers, indexed [row, column] like a two-dimensional array.</summary>
public sealed class IntTable(int[,] cells)
{
    private readonly int[,] _cells = (int[,])cells.Clone();

    public int this[int row, int column] => _cells[row, column];

    /// <summary>The number of rows (dimension 0) or columns (dimension 1).</summary>
    public int GetLength(int dimension) => _cells.GetLength(dimension);

    public int rows => _cells.GetLength(0);
}
