namespace Furrow.Game.UI;

/// <summary>How a slide change reveals the next picture; the first five are image fill methods, the last picks one of them.</summary>
public enum SlideShowEffects { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4, Random = 5 }
