namespace Vexlark.Engine;

/// <summary>
/// The broad phase: a uniform grid laid over the step's collider bounds, each box listed in every
/// cell it covers, so only boxes sharing a cell are paired. Unlike a sweep along one axis it does
/// not degrade when many colliders line up on that axis (thirty aliens entering on one spawn line,
/// a fan of shots leaving the character). Rebuilt every step into reused arrays: no allocation
/// once grown. A box with a bound that is not a number is in no cell and touches nothing.
/// </summary>
internal sealed class ContactGrid
{
    /// <summary>Cells along the longer side at most: a box covers few cells even in a huge world.</summary>
    private const int MaxCellsPerSide = 64;

    /// <summary>Up to this many boxes the grid is one cell.</summary>
    internal const int OneCellAtMost = 32;

    // Sized for the largest grid up front, and the entries for a busy screen, so that play does not
    // grow them a step at a time.
    private int[] _cellStart = new int[MaxCellsPerSide * MaxCellsPerSide + 1];
    private int[] _entries = new int[1024];
    /// <summary>For each entry, where in its cell the next entry outside the crowd group is (the cell's length if none).</summary>
    private int[] _nextOutsideCrowd = new int[1024];
    /// <summary>Each box's columns and rows, worked out once per step for both passes.</summary>
    private CellRange[] _ranges = new CellRange[256];
    private readonly record struct CellRange(int C0, int C1, int R0, int R1);
    private int _cols = 1, _rows = 1;
    private float _originX, _originY, _perCell;

    public int CellCount => _cols * _rows;

    /// <summary>The indices of the boxes in a cell, in ascending order.</summary>
    public ReadOnlySpan<int> Cell(int cell) => _entries.AsSpan(_cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);

    /// <summary>For each place in <see cref="Cell"/>, the next place whose box is not in the crowd group.</summary>
    public ReadOnlySpan<int> NextOutsideCrowd(int cell) => _nextOutsideCrowd.AsSpan(_cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);

    /// <summary>The cell a point falls in (points outside the grid go to its edge cells).</summary>
    public int CellAt(float x, float y) => Row(y) * _cols + Column(x);

    private int Column(float x) => Clamp((x - _originX) * _perCell, _cols);
    private int Row(float y) => Clamp((y - _originY) * _perCell, _rows);

    private static int Clamp(float f, int count) => f <= 0 ? 0 : f >= count - 1 ? count - 1 : (int)f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Usable(in ContactBox b) =>
        !float.IsNaN(b.MinX) && !float.IsNaN(b.MaxX) && !float.IsNaN(b.MinY) && !float.IsNaN(b.MaxY);

    public void Build(ContactBox[] boxes, int n)
    {
        _cols = _rows = 1;
        _originX = _originY = _perCell = 0;
        // A handful of boxes pair fastest in one cell, which is a plain sweep along x.
        if (n <= OneCellAtMost) { FillCells(boxes, n); return; }
        // The grid spans where the boxes are: their bounds, trimmed to a few standard deviations
        // around the mean centre, so one far-off collider does not stretch the cells for all the
        // rest (boxes outside the grid fall into its edge cells). A cell is about twice a typical
        // box (each box's share capped, so a floor spanning the world does not swell it), so most
        // boxes cover one to four cells; cells grow when the boxes are scattered, so there are
        // never many more cells than boxes to walk.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        double sumX = 0, sumY = 0, sumXX = 0, sumYY = 0;
        int usable = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref boxes[i];
            if (!Usable(b) || !float.IsFinite(b.MinX) || !float.IsFinite(b.MaxX) || !float.IsFinite(b.MinY) || !float.IsFinite(b.MaxY)) continue;
            usable++;
            minX = MathF.Min(minX, b.MinX);
            maxX = MathF.Max(maxX, b.MaxX);
            minY = MathF.Min(minY, b.MinY);
            maxY = MathF.Max(maxY, b.MaxY);
            double cx = (b.MinX + (double)b.MaxX) / 2, cy = (b.MinY + (double)b.MaxY) / 2;
            sumX += cx; sumXX += cx * cx;
            sumY += cy; sumYY += cy * cy;
        }
        _cols = _rows = 1;
        _originX = _originY = _perCell = 0;
        if (usable < 2) { FillCells(boxes, n); return; }
        const double Spread = 3;
        double meanX = sumX / usable, meanY = sumY / usable;
        double sdX = Math.Sqrt(Math.Max(0, sumXX / usable - meanX * meanX)), sdY = Math.Sqrt(Math.Max(0, sumYY / usable - meanY * meanY));
        minX = (float)Math.Max(minX, meanX - Spread * sdX - 1);
        maxX = (float)Math.Min(maxX, meanX + Spread * sdX + 1);
        minY = (float)Math.Max(minY, meanY - Spread * sdY - 1);
        maxY = (float)Math.Min(maxY, meanY + Spread * sdY + 1);
        float width = maxX - minX, height = maxY - minY, longer = MathF.Max(width, height);
        if (!(longer > 0) || !float.IsFinite(longer)) { FillCells(boxes, n); return; }
        float cap = longer / 8, sum = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref boxes[i];
            if (Usable(b)) sum += MathF.Min((b.MaxX - b.MinX + b.MaxY - b.MinY) * 0.5f, cap);
        }
        float size = MathF.Max(2 * sum / usable, longer / MaxCellsPerSide);
        int maxCells = Math.Max(16, 4 * usable);
        if (!(size > 0) || !float.IsFinite(size)) { FillCells(boxes, n); return; }
        while (true)
        {
            _cols = Math.Min((int)(width / size) + 1, MaxCellsPerSide);
            _rows = Math.Min((int)(height / size) + 1, MaxCellsPerSide);
            if (_cols * _rows <= maxCells) break;
            size *= 1.5f;
        }
        _originX = minX;
        _originY = minY;
        _perCell = 1f / size;
        FillCells(boxes, n);
    }

    private void FillCells(ContactBox[] boxes, int n)
    {
        // Counting sort of (cell, box) entries: count per cell, running totals, then fill in box order.
        int cells = _cols * _rows;
        bool anyCrowd = false;
        if (cells == 1)
        {
            // One cell holds every usable box, in box order: no cells to work out.
            if (_entries.Length < n) _entries = new int[Math.Max(n, _entries.Length * 2)];
            int count = 0;
            for (int i = 0; i < n; i++)
            {
                ref readonly var b = ref boxes[i];
                if (!Usable(b)) continue;
                anyCrowd |= b.InCrowd;
                _entries[count++] = i;
            }
            _cellStart[0] = 0;
            _cellStart[1] = count;
            FindCrowdGaps(boxes, cells, anyCrowd);
            return;
        }
        Array.Clear(_cellStart, 0, cells + 1);
        int total = 0;
        if (_ranges.Length < n) _ranges = new CellRange[Math.Max(n, _ranges.Length * 2)];
        var ranges = _ranges;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref boxes[i];
            if (!Usable(b)) { ranges[i] = new CellRange(0, -1, 0, -1); continue; }
            anyCrowd |= b.InCrowd;
            int c0 = Column(b.MinX), c1 = Column(b.MaxX), r0 = Row(b.MinY), r1 = Row(b.MaxY);
            ranges[i] = new CellRange(c0, c1, r0, r1);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) _cellStart[r * _cols + c + 1]++;
            total += (c1 - c0 + 1) * (r1 - r0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        // Each cell's start serves as its fill cursor and ends at the next cell's start; shifting
        // the starts up by one afterwards puts them back.
        for (int i = 0; i < n; i++)
        {
            var (c0, c1, r0, r1) = ranges[i];
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) _entries[_cellStart[r * _cols + c]++] = i;
        }
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
        FindCrowdGaps(boxes, cells, anyCrowd);
    }

    private void FindCrowdGaps(ContactBox[] boxes, int cells, bool anyCrowd)
    {
        if (_nextOutsideCrowd.Length < _entries.Length) _nextOutsideCrowd = new int[_entries.Length];
        // Only a crowd member's pairing reads these (the menu and a quiet step have none).
        if (!anyCrowd) return;
        for (int c = 0; c < cells; c++)
        {
            int start = _cellStart[c], length = _cellStart[c + 1] - start, next = length;
            for (int p = length - 1; p >= 0; p--)
            {
                _nextOutsideCrowd[start + p] = next;
                if (!boxes[_entries[start + p]].InCrowd) next = p;
            }
        }
    }
}
