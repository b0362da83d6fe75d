namespace Rollway.Engine;

/// <summary>How a shown video ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }
