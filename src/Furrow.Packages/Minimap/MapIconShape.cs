namespace Furrow.Packages.Minimap;

/// <summary>The outline of a map icon, seen from above.</summary>
public enum MapIconShape { Circle, Square, Diamond, Triangle, Arrow }
