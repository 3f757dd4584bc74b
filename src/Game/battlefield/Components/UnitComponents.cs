namespace Client.Scripts.Korvath.Components;

/// <summary>A request for a new unit (warrior, baffer or dynamite); true only for a purchase in the shop.</summary>
public struct CreateUnitRequestComponent
{
    public bool FromShop;
}

/// <summary>The last tile a dragged unit could stand on; its record comes with the drop rules.</summary>
public struct LastAvailableTileComponent
{
}

/// <summary>One-frame marker: the entity was made by a merge in this frame.</summary>
public struct MergedComponent
{
}

/// <summary>Marker: the entity does not merge for now.</summary>
public struct TemporaryBlockMergeComponent
{
}

/// <summary>On the tent: the highest row it occupies; new warriors are created in the rows after it.</summary>
public struct TentMaxRowComponent
{
    public int MaxRow;
}

/// <summary>Marker asking for a warrior's visual to be rebuilt.</summary>
public struct UpdateUnitVisualComponent
{
}
