/*
 * Checks the switch between the two main cameras and the camera shake in a world with the game
 * systems added. The switch tests build a rig with two child objects through Rig and read each
 * child's own active flag after a call. The shake tests start the routine that Shake returns,
 * advance the world by short frames and compare the target's x and y with where it stood and with
 * CameraShake's limits. The target begins at (1, 2, 3), so offsets are measured from 1 in x and 2
 * in y.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Tests.Frontend;

[Collection(GameStatics.Name)]
public class CameraRigTests
{
    readonly World world = GameSetup.AddSystems(new World(3));

    /// <summary>
    /// Field initializers run before this body, so the world already has its systems when the
    /// statics are reset.
    /// </summary>
    public CameraRigTests() => AppStart.ResetAll();

    /// <summary>
    /// Both children get their state before the component is added, so the rig never sees them in
    /// another one.
    /// </summary>
    GroupVirtualCam Rig(bool cam1, bool cam2)
    {
        var root = world.CreateObject("rig");
        var one = world.CreateObject("mainCam1", root.transform);
        var two = world.CreateObject("mainCam2", root.transform);
        one.SetActive(cam1);
        two.SetActive(cam2);
        return root.AddComponent(new GroupVirtualCam { mainCam1 = one, mainCam2 = two });
    }

    /// <summary>
    /// Camera two takes the status and camera one its opposite, unless camera two has that status
    /// already. The fifth row shows the difference: with both off and status false, camera one
    /// stays off instead of being switched on.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, true, false, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, false, true, false, true)]
    public void Switching_to_camera_two_changes_nothing_when_it_already_has_that_state(bool cam1, bool cam2, bool status, bool cam1After, bool cam2After)
    {
        var rig = Rig(cam1, cam2);
        rig.ActiveMainCam2(status);
        Assert.Equal((cam1After, cam2After), (rig.mainCam1!.activeSelf, rig.mainCam2!.activeSelf));
    }

    [Fact]
    public void The_rig_registers_once_and_switches_both_cameras_off()
    {
        var rig = Rig(true, false);
        var other = Rig(true, true);
        Assert.Same(rig, GroupVirtualCam.instance);
        // Called on the rig that is not registered, to show that the method works on its own
        // cameras and not on those of the instance.
        other.DisativeAllCam();
        Assert.False(other.mainCam1!.activeSelf || other.mainCam2!.activeSelf);
    }

    [Fact]
    public void A_shake_wanders_in_x_and_y_and_jumps_back_at_the_end()
    {
        var target = world.CreateObject("rig", new Vector3(1, 2, 3), Quaternion.Identity).AddComponent<CameraShake>();
        var runner = world.CreateObject("runner").AddComponent<CameraShake>();
        // The routine runs on another component, yet it has to move the one whose Shake was
        // called.
        runner.StartRoutine(target.Shake(0.5f, 1f));

        var seen = new List<Vector3>();
        // 29 frames of a sixtieth last about 0.48 s, so each sample falls inside the 0.5 s shake.
        // The first is taken before any step.
        for (int i = 0; i < 29; i++)
        {
            seen.Add(target.transform.position);
            world.Step(1f / 60f);
        }
        Assert.All(seen, p => Assert.Equal(3f, p.Z));
        Assert.True(seen.Select(p => (p.X, p.Y)).Distinct().Count() > 20);
        // A random walk: the offset from the start grows beyond one frame's largest step, never beyond the limit.
        Assert.Contains(seen, p => MathF.Abs(p.X - 1) > CameraShake.FullStep || MathF.Abs(p.Y - 2) > CameraShake.FullStep);
        Assert.All(seen, p => Assert.True(MathF.Abs(p.X - 1) <= CameraShake.MaxOffset && MathF.Abs(p.Y - 2) <= CameraShake.MaxOffset, $"{p}"));

        // Four more frames make 33, about 0.55 s, which is past the end. The comparison is exact,
        // so the start position must be put back and not merely approached.
        world.Steps(4);
        Assert.Equal(new Vector3(1, 2, 3), target.transform.position);
    }

    [Theory]
    [InlineData(ShakeMode.Full, 1f)]
    [InlineData(ShakeMode.Full, 5f)]
    [InlineData(ShakeMode.Gentle, 5f)]
    public void No_shake_takes_the_camera_further_than_its_limit(ShakeMode mode, float magnitude)
    {
        // Set after the constructor's reset and before the shakes start. Both modes are held to
        // the same limit.
        GameOptions.Shake = mode;
        var target = world.CreateObject("rig", new Vector3(1, 2, 3), Quaternion.Identity).AddComponent<CameraShake>();
        // Three overlapping shakes, the way bombs going off together start them.
        for (int i = 0; i < 3; i++) target.StartRoutine(target.Shake(2f, magnitude));
        float furthest = 0;
        // 120 frames of a sixtieth cover the full 2 s of the shakes.
        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            var p = target.transform.position;
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(p.X - 1), MathF.Abs(p.Y - 2)));
        }
        // The lower bound matters too: a camera that did not move at all would otherwise pass. The
        // offset is taken per axis, not as a distance.
        Assert.InRange(furthest, 0.05f, CameraShake.MaxOffset);
    }

    [Fact]
    public void Overlapping_shakes_leave_the_object_where_it_stood_before_the_first()
    {
        var target = world.CreateObject("rig", new Vector3(1, 2, 3), Quaternion.Identity).AddComponent<CameraShake>();
        target.StartRoutine(target.Shake(0.5f, 1f));
        world.Steps(15);
        // By now the first shake has displaced the target, so the second must not take the current
        // position as the one to return to.
        target.StartRoutine(target.Shake(0.5f, 1f));

        // The first ends in the middle of the second, which goes on wandering.
        world.Steps(20);
        Assert.NotEqual(new Vector3(1, 2, 3), target.transform.position);
        // Counted in sixtieths, 50 frames have passed since the first start, and the second shake,
        // begun at frame 15, ends around frame 45.
        world.Steps(15);
        Assert.Equal(new Vector3(1, 2, 3), target.transform.position);

        // Later shakes start from there again.
        target.StartRoutine(target.Shake(0.2f, 1f));
        // 15 frames outlast the 12 that a shake of 0.2 s takes.
        world.Steps(15);
        Assert.Equal(new Vector3(1, 2, 3), target.transform.position);
    }

    [Fact]
    public void A_shake_of_no_length_leaves_the_object_where_it_was()
    {
        var target = world.CreateObject("rig", new Vector3(1, 2, 3), Quaternion.Identity).AddComponent<CameraShake>();
        target.StartRoutine(target.Shake(0f, 1f));
        // One frame must be enough to finish it, with the position exactly as before.
        world.Step(1f / 60f);
        Assert.Equal(new Vector3(1, 2, 3), target.transform.position);
    }
}
