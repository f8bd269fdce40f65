namespace Engine.Core;

/// <summary>An item of one <see cref="SlotList{T}"/>, which keeps its place in the list on it (-1: in none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
