using Fusewick.Engine;

namespace Fusewick;

/// <summary>How many books are out in a world: the page pictures are drawn only while one is.</summary>
public sealed class ManualBooksOut
{
    public int Count { get; private set; }

    public static ManualBooksOut Of(World world) => world.Services.GetOrAdd(() => new ManualBooksOut());

    public void Add() => Count++;

    public void Remove() => Count = Math.Max(0, Count - 1);
}
