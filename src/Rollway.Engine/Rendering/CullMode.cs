namespace Rollway.Engine;

/// <summary>Which faces a material leaves out: the back faces (the default), the front faces or none.</summary>
public enum CullMode { Back, Front, Off }
