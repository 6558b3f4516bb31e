namespace Kestrano.Runtime;

/// <summary>How an endless or repeated tween starts each cycle: from its start value again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }
