namespace Kestrano.Runtime;

/// <summary>The transform property a vector tween drives.</summary>
public enum VectorProperty { LocalScale, Position, LocalPosition, LocalRotation }
