namespace Client.Scripts.Korvath.Services;

/// <summary>An integer rectangle: [X, X + Width) by [Y, Y + Height). Stage bounds use x for rows and y for columns.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < XMax && y >= Y && y < YMax;
}
