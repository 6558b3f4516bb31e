namespace Kestrano.Runtime;

/// <summary>An element with a colour whose alpha can be tweened.</summary>
public interface IColored
{
    Color Color { get; set; }
}
