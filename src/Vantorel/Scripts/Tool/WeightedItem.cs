namespace Vantorel;

/// <summary>A candidate with its relative weight; a weight of 0 or less never wins a draw.</summary>
public sealed class WeightedItem<T>
{
    public T Item = default!;
    public float Weight;

    public WeightedItem() { }

    public WeightedItem(T item, float weight)
    {
        Item = item;
        Weight = weight;
    }
}
