/*
 * Gives the ECS tests their component types; two have no fields and only mark.
 */
namespace Halvorn.Engine.Tests.Ecs;

internal struct Position
{
    public int X;
    public int Y;
}

internal struct Health
{
    public int Value;
}

internal struct Marker
{
}

internal struct Tag
{
}

internal struct Shape
{
    public int Size;
    public int[] Cells;
}
