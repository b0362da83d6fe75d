using Rollway.Engine;

namespace Rollway.Content;

/// <summary>How a ball skin looks: the name the shop shows, its texture, a tint and hints for the ball's material.</summary>
/// <param name="Name">Shown in the shop.</param>
/// <param name="TexturePath">A resource path such as "Textures/balls/0".</param>
/// <param name="Tint">Multiplies the texture; white leaves it as drawn.</param>
/// <param name="Glossiness">0 matte .. 1 mirror-like highlight.</param>
/// <param name="Emission">0 none .. 1 the texture glows at full strength (lava, neon).</param>
/// <param name="Metallic">0 plastic or leather .. 1 metal (the highlight takes the texture's colour).</param>
public sealed record BallSkinLook(string Name, string TexturePath, Color Tint, float Glossiness, float Emission, float Metallic = 0f);
