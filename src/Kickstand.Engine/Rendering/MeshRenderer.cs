namespace Kickstand.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = Material.Lit(Color.White);

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Kept for scenes that switch it off; the renderer lights everything from the sun and ambient.</summary>
    public bool UseLightProbes { get; set; } = true;

    protected internal override void OnEnable() => RenderWorld.For(GameObject.Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(GameObject.Engine).Remove(this);
}
