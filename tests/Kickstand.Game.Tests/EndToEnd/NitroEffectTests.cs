/*
 * Rides a stunt level with the throttle alone, then with nitro added, then with nitro let go, and
 * compares the flame, speed lines and button colour at each stage.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>Nitro from the keyboard in a real level: the flame, the speed lines and the lit NITRO button.</summary>
public class NitroEffectTests
{
    [Fact]
    public void Holding_the_nitro_key_shows_the_flame_out_of_the_exhaust_the_speed_lines_and_lights_the_button_until_released()
    {
        using var s = new GameSession("Stunt", 1);
        var flame = s.Bike.Transform.Find("Rotator/WheelieTransform/LeanTransform/BodyMesh/Exhaust/ExhaustTip/NitroFlame")!.GameObject;
        var lines = s.Bike.Transform.Find("Rotator/WheelieTransform/LeanTransform/SpeedLines")!.GameObject;
        var button = GameObject.Find("Nitro")!.GetComponent<Image>()!;
        // Taken before any key is held; the lit colour must differ from it and the released one
        // must equal it.
        var idle = button.Color;
        s.Hold(KeyCode.W);
        s.H.RunFor(1.5f);
        // Throttle alone must show neither effect, so what appears next comes from the nitro key.
        Assert.False(flame.ActiveInHierarchy || lines.ActiveInHierarchy);

        s.Hold(KeyCode.LeftShift);
        s.H.RunFor(0.5f);
        Assert.True(flame.ActiveInHierarchy && lines.ActiveInHierarchy);
        var jet = flame.GetComponent<ParticleSystem>()!;
        Assert.True(jet.ParticleCount > 40, $"only {jet.ParticleCount} flame particles");
        // The flame's solid tongue is drawn too, pointing back out of the muffler.
        var tongue = flame.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(tongue);
        // A negative dot product puts a part behind the flame's origin along the bike's heading:
        // 0.3 m straight back gives -0.3.
        Assert.All(tongue, r => Assert.True(Vector3.Dot(r.Transform.Position - flame.Transform.Position, s.Rotator.Forward) < 0f));
        Assert.NotEqual(idle, button.Color);

        s.Release(KeyCode.LeftShift);
        s.H.RunFor(0.2f);
        Assert.False(flame.ActiveInHierarchy || lines.ActiveInHierarchy);
        Assert.Equal(idle, button.Color);
    }
}
