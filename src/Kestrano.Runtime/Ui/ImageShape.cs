namespace Kestrano.Runtime;

/// <summary>The game draws its own art: each image is one of these shapes.</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring }
