namespace Tevo.World;

/// <summary>The cells of a grid pattern: cell c of row r is filled when bit c + 1 of values[r] is set.</summary>
public sealed class BoolMatrix
{
    public int rows;
    public int[] columns = [];
    public int[] values = new int[32];

    public bool Filled(int row, int cell) => row >= 0 && row < values.Length && (values[row] & (1 << ((cell + 1) % 32))) > 0;
}
