using Rollway.Engine;

namespace Rollway;

/// <summary>One segment template of a group and its own weight (used while the group's weight is 0).</summary>
public class WeightedObject
{
    public Template? template;
    public float weight = 0.5f;

    public WeightedObject() { }
    public WeightedObject(Template template, float weight = 0.5f) { this.template = template; this.weight = weight; }
}
