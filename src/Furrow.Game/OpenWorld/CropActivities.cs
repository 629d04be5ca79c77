namespace Furrow.Game.OpenWorld;

/// <summary>The first task of a wheat field.</summary>
public enum WheatDefaultActivity { Plough = 0, SmoothGround = 1, Seeding = 2 }

/// <summary>The first task of a sunflower field.</summary>
public enum SunflowerDefaultActivity { Plough = 0, SmoothGround = 1, Seeding = 2 }

/// <summary>The first task of a corn field.</summary>
public enum CornDefaultActivity { Plough = 0, SmoothGround = 1, Seeding = 2 }
