namespace Wheelwing.Engine.Gui;

/// <summary>
/// A listener list that knows its element. Cloning an object copies fields by value and shares lists, so a copy of
/// a button would add its listeners to the original's; the copy notices the list is not its own and copies it.
/// </summary>
internal sealed class Listeners<T>
{
    public Listeners(object owner, List<T> items)
    {
        Owner = owner;
        Items = items;
    }

    public object Owner { get; }

    public List<T> Items { get; }

    public static List<T> Own(ref Listeners<T>? lists, object owner)
    {
        if (lists is null) lists = new Listeners<T>(owner, []);
        else if (!ReferenceEquals(lists.Owner, owner)) lists = new Listeners<T>(owner, [.. lists.Items]);
        return lists.Items;
    }
}
