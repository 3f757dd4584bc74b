namespace Client.Scripts.Korvath.Components;

/// <summary>The entity is being dragged; its record comes with the drag rules.</summary>
public struct DragStartComponent
{
}

/// <summary>The finger that dragged the entity was lifted; its record comes with the drag rules.</summary>
public struct DragEndComponent
{
}

/// <summary>One-frame marker: the drag began in this frame.</summary>
public struct DragJustStartedComponent
{
}

/// <summary>A touch that may start a drag; its record comes with the drag rules.</summary>
public struct DragTouchComponent
{
}

/// <summary>One-frame marker: the entity's drag was finished in this frame.</summary>
public struct JustPlacedOnFieldComponent
{
}

/// <summary>A tap on a tile; its record comes with the input rules.</summary>
public struct TileClickComponent
{
}

/// <summary>A touch on a tile; its record comes with the input rules.</summary>
public struct TileTouchComponent
{
}
