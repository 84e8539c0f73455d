namespace Plumbrook.PartnerGames;

/// <summary>
/// Pieces of a few colours fall one at a time into a wall of six columns. Left and right move the falling piece,
/// down drops it, a tap on a column sends it there and drops it. Three or more of a colour that touch side by side
/// or one above another clear and score one each; what stood on them falls, and may clear in turn. A piece that
/// finds no room at the top fills the wall: a miss, and the wall starts empty again.
/// </summary>
public sealed class MatchGame : MiniGame
{
    public const int Columns = 6, RowsHigh = 9, SpawnColumn = 2;
    public const float Cell = 58, Left = (FieldSize - Columns * Cell) / 2, Top = 36, FirstDropSeconds = 0.5f;

    // 0 is empty, otherwise a kind plus one.
    readonly int[] cells = new int[Columns * RowsHigh];
    readonly float[] flash = new float[Columns * RowsHigh];
    readonly int[] stack = new int[Columns * RowsHigh];
    readonly bool[] seen = new bool[Columns * RowsHigh];
    int pieceColumn, pieceRow, pieceKind, nextKind, target = -1;
    float fallTimer, moveTimer;

    public const int StartRows = 3;

    public MatchGame(GameLook look, uint seed) : base(look, seed)
    {
        BuildStartingWall();
        nextKind = random.Range(0, look.Kinds.Length);
        Spawn();
    }

    /// <summary>The wall starts a few rows high, with no three of a colour touching yet.</summary>
    void BuildStartingWall()
    {
        for (int r = RowsHigh - StartRows; r < RowsHigh; r++)
            for (int col = 0; col < Columns; col++)
            {
                int first = random.Range(0, look.Kinds.Length);
                for (int k = 0; k < look.Kinds.Length; k++)
                {
                    Put(col, r, (first + k) % look.Kinds.Length);
                    Array.Clear(seen);
                    if (Group(r * Columns + col) < 3) break;
                }
            }
    }

    /// <summary>Empties the wall, for a test to build its own.</summary>
    public void Clear() => Array.Clear(cells);

    public int column => pieceColumn;

    public int pieceRowNow => pieceRow;

    public int kind => pieceKind;

    /// <summary>The kind at a cell, or -1 when it is empty; row 0 is the top.</summary>
    public int At(int col, int r) => cells[r * Columns + col] - 1;

    public void Put(int col, int r, int k) => cells[r * Columns + col] = k + 1;

    /// <summary>Makes the falling piece this kind, at the top of this column.</summary>
    public void Replace(int k, int col)
    {
        pieceKind = k;
        pieceColumn = col;
        pieceRow = 0;
    }

    float dropSeconds => MathF.Max(0.18f, FirstDropSeconds - score * 0.01f);

    void Spawn()
    {
        pieceKind = nextKind;
        nextKind = random.Range(0, look.Kinds.Length);
        pieceColumn = SpawnColumn;
        pieceRow = 0;
        fallTimer = 0;
        target = -1;
        if (At(SpawnColumn, 0) < 0) return;
        // The wall is full up to the top.
        misses++;
        Array.Clear(cells);
    }

    bool Free(int col, int r) => col >= 0 && col < Columns && r < RowsHigh && At(col, r) < 0;

    protected override void Tick(in GameInput input)
    {
        for (int i = 0; i < flash.Length; i++) flash[i] = MathF.Max(0, flash[i] - StepSeconds * 2.5f);
        if (input.left && Free(pieceColumn - 1, pieceRow)) pieceColumn--;
        if (input.right && Free(pieceColumn + 1, pieceRow)) pieceColumn++;
        if (input.pointer) SendTo(ColumnAt(input.at.X));
        if (input.down || input.action || input.pointer)
        {
            while (Free(pieceColumn, pieceRow + 1)) pieceRow++;
            Land();
            return;
        }
        fallTimer += StepSeconds;
        if (fallTimer < dropSeconds) return;
        fallTimer = 0;
        if (Free(pieceColumn, pieceRow + 1)) pieceRow++;
        else Land();
    }

    static int ColumnAt(float x) => Math.Clamp((int)MathF.Floor((x - Left) / Cell), 0, Columns - 1);

    /// <summary>Slides the piece along its row towards a column as far as the wall lets it.</summary>
    void SendTo(int col)
    {
        int step = Math.Sign(col - pieceColumn);
        while (pieceColumn != col && Free(pieceColumn + step, pieceRow)) pieceColumn += step;
    }

    void Land()
    {
        Put(pieceColumn, pieceRow, pieceKind);
        while (ClearGroups()) Settle();
        Spawn();
    }

    /// <summary>Clears every group of three or more; true when one cleared.</summary>
    bool ClearGroups()
    {
        Array.Clear(seen);
        bool any = false;
        for (int start = 0; start < cells.Length; start++)
        {
            if (cells[start] == 0 || seen[start]) continue;
            int size = Group(start);
            if (size < 3) continue;
            any = true;
            score += size;
            for (int i = 0; i < size; i++)
            {
                cells[stack[i]] = 0;
                flash[stack[i]] = 1;
            }
        }
        return any;
    }

    /// <summary>The cells joined to <paramref name="start"/> by its kind, left at the front of the stack.</summary>
    int Group(int start)
    {
        int kindHere = cells[start], count = 0, read = 0;
        stack[count++] = start;
        seen[start] = true;
        while (read < count)
        {
            int i = stack[read++], col = i % Columns, r = i / Columns;
            Visit(col - 1, r);
            Visit(col + 1, r);
            Visit(col, r - 1);
            Visit(col, r + 1);
        }
        return count;

        void Visit(int c, int r)
        {
            if (c < 0 || c >= Columns || r < 0 || r >= RowsHigh) return;
            int j = r * Columns + c;
            if (seen[j] || cells[j] != kindHere) return;
            seen[j] = true;
            stack[count++] = j;
        }
    }

    /// <summary>Lets every piece fall onto what is below it.</summary>
    void Settle()
    {
        for (int col = 0; col < Columns; col++)
        {
            int write = RowsHigh - 1;
            for (int r = RowsHigh - 1; r >= 0; r--)
            {
                int v = cells[r * Columns + col];
                if (v == 0) continue;
                cells[r * Columns + col] = 0;
                cells[write-- * Columns + col] = v;
            }
        }
    }

    public override System.Numerics.Vector2 focus => new(FieldSize / 2, Top + RowsHigh * Cell * 0.55f);

    public override GameInput Autoplay()
    {
        if (target < 0) target = BestColumn();
        moveTimer += StepSeconds;
        if (moveTimer < 0.12f) return default;
        moveTimer = 0;
        if (target < pieceColumn && Free(pieceColumn - 1, pieceRow)) return GameInput.Left;
        if (target > pieceColumn && Free(pieceColumn + 1, pieceRow)) return GameInput.Right;
        return pieceRow >= 1 ? GameInput.Down : default;
    }

    /// <summary>The column where the piece joins most of its kind, else the lowest stack.</summary>
    int BestColumn()
    {
        int best = pieceColumn, bestScore = int.MinValue;
        for (int col = 0; col < Columns; col++)
        {
            int r = -1;
            while (Free(col, r + 1)) r++;
            if (r < 0) continue;
            int same = Same(col - 1, r) + Same(col + 1, r) + Same(col, r + 1);
            int value = same * 100 + r * 3 - Math.Abs(col - pieceColumn);
            if (value > bestScore) (best, bestScore) = (col, value);
        }
        return best;
    }

    int Same(int col, int r) => col >= 0 && col < Columns && r < RowsHigh && At(col, r) == pieceKind ? 1 : 0;

    public override void Draw(IGamePainter p, GameArea view)
    {
        p.Gradient(view.X, view.Y, view.Width, view.Height, look.SkyTop, look.SkyBottom);
        float width = Columns * Cell, height = RowsHigh * Cell;
        DrawSurround(p, view, width, height);
        p.Rect(Left - 10, Top - 10, width + 20, height + 20, look.Ground.Mix(Rgb.Black, 0.35f), 18);
        p.Rect(Left, Top, width, height, look.Ground, 10);
        for (int col = 1; col < Columns; col++) p.Line(Left + col * Cell, Top + 6, Left + col * Cell, Top + height - 6, 2, look.Ground.Mix(Rgb.White, 0.12f));
        for (int r = 0; r < RowsHigh; r++)
            for (int col = 0; col < Columns; col++)
            {
                int i = r * Columns + col;
                if (cells[i] != 0) DrawPiece(p, col, r, cells[i] - 1, 1);
                if (flash[i] > 0) p.Circle(Left + (col + 0.5f) * Cell, Top + (r + 0.5f) * Cell, Cell * (0.9f - 0.4f * flash[i]), Rgb.White.Fade(flash[i]));
            }
        // Where the piece would land, faintly, then the piece itself.
        int land = pieceRow;
        while (Free(pieceColumn, land + 1)) land++;
        DrawPiece(p, pieceColumn, land, pieceKind, 0.25f);
        DrawPiece(p, pieceColumn, pieceRow + MathF.Min(1, fallTimer / dropSeconds) * (land > pieceRow ? 1 : 0), pieceKind, 1);
    }

    void DrawSurround(IGamePainter p, GameArea view, float width, float height)
    {
        if (look.Skin == Skin.Bricks)
        {
            // Flowers along the foot of the garden wall.
            for (float x = view.X + 30; x < view.Right; x += 70)
            {
                if (x > Left - 30 && x < Left + width + 30) continue;
                float stem = Top + height - 40 - (x * 7 % 50);
                p.Line(x, Top + height + 20, x, stem, 5, look.Accent.Mix(Rgb.Black, 0.5f));
                var petal = look.Kinds[(int)(x / 70) % look.Kinds.Length];
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5;
                    p.Circle(x + 14 * MathF.Cos(a), stem + 14 * MathF.Sin(a), 10, petal);
                }
                p.Circle(x, stem, 8, Rgb.Hex(0xF6D44C));
            }
            p.Rect(view.X, Top + height + 10, view.Width, view.Bottom - Top - height - 10, look.Accent.Mix(Rgb.Black, 0.45f));
        }
        else
        {
            // The kiln's glow rising behind the wall of tiles.
            p.Circle(FieldSize / 2, Top + height + 120, 340, look.Accent.Fade(0.25f));
            p.Circle(FieldSize / 2, Top + height + 120, 240, look.Accent.Fade(0.3f));
            p.Rect(view.X, Top + height + 10, view.Width, view.Bottom - Top - height - 10, look.Ink);
        }
    }

    static readonly string[] Letters = ["A", "E", "R", "S", "T", "O", "L", "N", "I", "K", "W", "D"];

    void DrawPiece(IGamePainter p, int col, float r, int k, float alpha)
    {
        float x = Left + col * Cell + 3, y = Top + r * Cell + 3, s = Cell - 6;
        var color = look.Kinds[k];
        if (look.Skin == Skin.Letters)
        {
            p.Rect(x, y + 3, s, s, color.Mix(Rgb.Black, 0.35f).Fade(alpha), 10);
            p.Rect(x, y, s, s - 3, color.Fade(alpha), 10);
            if (alpha >= 1) p.Text(Letters[(col * 5 + (int)r * 3 + k) % Letters.Length], x + s / 2, y + s * 0.72f, 32, look.Ink, TextAlign.Center, true);
            return;
        }
        p.Rect(x, y, s, s, color.Mix(Rgb.Black, 0.25f).Fade(alpha), 8);
        p.Rect(x + 4, y + 4, s - 8, s - 12, color.Fade(alpha), 6);
        if (alpha < 1) return;
        float cx = x + s / 2, cy = y + s / 2 - 3;
        for (int petal = 0; petal < 4; petal++)
        {
            float a = petal * MathF.PI / 2 + MathF.PI / 4;
            p.Circle(cx + 9 * MathF.Cos(a), cy + 9 * MathF.Sin(a), 7, color.Mix(Rgb.White, 0.5f));
        }
        p.Circle(cx, cy, 5, Rgb.Hex(0xF6D44C));
    }
}
