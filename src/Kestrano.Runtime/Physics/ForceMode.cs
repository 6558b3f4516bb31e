namespace Kestrano.Runtime;

/// <summary>A force acts for one fixed step (impulse = force × step); an impulse acts at once.</summary>
public enum ForceMode { Force, Impulse }
