/*
 * Checks how virtual cameras drive the main one, how Camera projects points, and how
 * SequencePlayer animates a scene. Tests place or switch virtual cameras through Rig, step the
 * world, and then read the main camera's transform, which CameraBrain writes during the step. The
 * live camera is the active one with the highest priority; the first is cut to, and later switches
 * blend over 0.5 s, or 30 frames. The frame that notices a switch still shows the old view, so the
 * new one is reached 30 frames after it.
 */
using System.Numerics;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Tests.Motion;

namespace Fusemaze.Engine.Tests.Cameras;

public class CameraTests
{
    sealed class Rig
    {
        public readonly World world = MotionWorld.Create();
        public readonly Camera main;

        /// <summary>
        /// The start position differs from those of the virtual cameras, so a main camera that was
        /// never driven fails the position checks.
        /// </summary>
        public Rig()
        {
            var go = world.CreateObject("Main Camera");
            go.tag = Camera.MainCameraTag;
            go.transform.position = new Vector3(0, 20, 0);
            main = go.AddComponent<Camera>();
        }

        /// <summary>
        /// The tilt gives each virtual camera a rotation other than the identity, so tests can tell
        /// that rotation is copied too. An inactive camera is switched off only after its component
        /// has been added.
        /// </summary>
        public VirtualCamera Virtual(string name, Vector3 position, int priority, bool active = true)
        {
            var go = world.CreateObject(name);
            go.transform.position = position;
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
            var v = go.AddComponent<VirtualCamera>();
            v.priority = priority;
            go.SetActive(active);
            return v;
        }

        public Vector3 CameraAt => main.transform.position;
    }

    /// <summary>
    /// A is created and so activated before B, which is why B wins the tie at 10 and 10. The main
    /// camera takes over position and rotation exactly, in a single step.
    /// </summary>
    [Theory]
    [InlineData(10, 20, "B")]
    [InlineData(20, 10, "A")]
    [InlineData(10, 10, "B")] // a tie goes to the later activated
    public void Highest_priority_drives_the_main_camera(int a, int b, string expected)
    {
        var rig = new Rig();
        var va = rig.Virtual("A", new Vector3(0.5f, 12.1f, -9), a);
        var vb = rig.Virtual("B", new Vector3(0, 12.1f, -9), b);
        rig.world.Step(MotionWorld.Dt);
        var winner = expected == "A" ? va : vb;
        Assert.Same(winner, TheBrain(rig).liveCamera);
        Assert.Equal(winner.transform.position, rig.CameraAt); // the first camera of a scene is cut to
        Assert.Equal(winner.transform.rotation, rig.main.transform.rotation);
    }

    static CameraBrain TheBrain(Rig rig) => rig.world.GetSystem<CameraBrain>()!;

    /// <summary>
    /// Both cameras have priority 10, so cam2 wins as the later activated as soon as it is shown.
    /// After the switch frame, 15 steps are half of the blend, and an ease that is symmetric passes
    /// through the middle there: X = 2 of 4. After 29 steps X is still short of 4, and the 30th
    /// lands exactly on the target.
    /// </summary>
    [Fact]
    public void Switching_blends_and_reaches_the_new_camera_after_the_blend_time()
    {
        var rig = new Rig();
        var cam1 = rig.Virtual("mainCam1", new Vector3(0, 12, -9), 10);
        var cam2 = rig.Virtual("mainCam2", new Vector3(4, 12, -9), 10, active: false);
        rig.world.Step(MotionWorld.Dt);
        Assert.Equal(cam1.transform.position, rig.CameraAt);

        cam2.gameObject.SetActive(true); // like switching to the second main camera
        cam1.gameObject.SetActive(false);
        rig.world.Step(MotionWorld.Dt);
        Assert.Equal(new Vector3(0, 12, -9), rig.CameraAt); // the blend starts where the camera is
        rig.world.Steps(15);
        Assert.Equal(2f, rig.CameraAt.X, 2); // halfway in time and, eased in and out, in distance
        Assert.True(TheBrain(rig).isBlending);
        rig.world.Steps(14);
        Assert.True(rig.CameraAt.X < 4f);
        rig.world.Step(MotionWorld.Dt); // 0.5 s after the switch
        Assert.Equal(cam2.transform.position, rig.CameraAt);
        Assert.Equal(cam2.transform.rotation, rig.main.transform.rotation);
        Assert.False(TheBrain(rig).isBlending);
    }

    /// <summary>
    /// While a camera is live and no blend runs, the main one copies its movement in one step,
    /// without smoothing. With none live it keeps the last view.
    /// </summary>
    [Fact]
    public void With_no_virtual_camera_live_the_main_camera_stays()
    {
        var rig = new Rig();
        var cam1 = rig.Virtual("mainCam1", new Vector3(1, 12, -9), 10);
        rig.world.Steps(3);
        cam1.transform.position = new Vector3(3, 12, -9);
        rig.world.Step(MotionWorld.Dt);
        var before = rig.CameraAt;
        Assert.Equal(new Vector3(3, 12, -9), before);

        cam1.gameObject.SetActive(false); // the player died: all main cameras off
        // Moved after it was switched off, to show that the main camera no longer follows it and
        // to give the later blend a distance to cover.
        cam1.transform.position = new Vector3(9, 9, 9);
        rig.world.Steps(60);
        Assert.Null(TheBrain(rig).liveCamera);
        Assert.Equal(before, rig.CameraAt);

        cam1.gameObject.SetActive(true); // level reset: blends back rather than cutting
        // Ten steps in, the view must be neither at the old place nor at the new one. With the 21
        // below that makes 31: one frame that notices the camera, then the 30 of the blend.
        rig.world.Steps(10);
        Assert.NotEqual(before, rig.CameraAt);
        Assert.NotEqual(cam1.transform.position, rig.CameraAt);
        rig.world.Steps(21); // the blend counts from the first frame that saw the switch
        Assert.Equal(cam1.transform.position, rig.CameraAt);
    }

    /// <summary>
    /// The view is the target plus the offset, (2, 0, 3) + (0, 10, -10) = (2, 10, -7), and looks
    /// back along (0, -10, 10). The virtual camera's own transform stays at 50, 50, 50, so the
    /// followed view is worked out apart from it. The field of view is handed to the main camera as
    /// well.
    /// </summary>
    [Fact]
    public void Follow_and_look_at_place_the_view_without_moving_the_virtual_camera()
    {
        var rig = new Rig();
        var player = rig.world.CreateObject("Player");
        player.transform.position = new Vector3(2, 0, 3);
        var v = rig.Virtual("Follow", new Vector3(50, 50, 50), 10);
        v.follow = player.transform;
        v.followOffset = new Vector3(0, 10, -10);
        v.lookAt = player.transform;
        v.fieldOfView = 40;
        rig.world.Step(MotionWorld.Dt);
        Assert.Equal(new Vector3(2, 10, -7), rig.CameraAt);
        Assert.Equal(new Vector3(50, 50, 50), v.transform.position);
        var forward = rig.main.transform.forward;
        Assert.Equal(Vector3.Normalize(new Vector3(0, -10, 10)).Y, forward.Y, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(0, -10, 10)).Z, forward.Z, 4);
        Assert.Equal(40f, rig.main.fieldOfView);
    }

    /// <summary>
    /// No step runs between the checks, so Main must reflect a changed tag, component or object at
    /// once. A disabled camera is passed over even if it has the tag, and with none enabled the
    /// result is null.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        var world = MotionWorld.Create();
        var first = world.CreateObject("Cam A").AddComponent<Camera>();
        var second = world.CreateObject("Cam B").AddComponent<Camera>();
        Assert.Same(first, Camera.Main(world));
        second.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.Main(world));
        second.enabled = false;
        Assert.Same(first, Camera.Main(world));
        first.gameObject.SetActive(false);
        Assert.Null(Camera.Main(world));
    }

    /// <summary>
    /// Viewport coordinates run from 0 to 1 with Y upwards, and Z is the distance in front of the
    /// camera: a point 5 units straight ahead gives (0.5, 0.5, 5).
    /// </summary>
    [Fact]
    public void Projection_is_left_handed_plus_x_right_plus_z_away()
    {
        var world = MotionWorld.Create();
        var cam = world.CreateObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12.1f, -9);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55 * MathF.PI / 180); // tipped down onto the maze
        var centre = cam.WorldToViewportPoint(cam.transform.position + cam.transform.forward * 5, 16f / 9);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(5f, centre.Z, 3);
        var right = cam.WorldToViewportPoint(new Vector3(3, 0, 2), 16f / 9);
        var left = cam.WorldToViewportPoint(new Vector3(-3, 0, 2), 16f / 9);
        var far = cam.WorldToViewportPoint(new Vector3(0, 0, 8), 16f / 9);
        var near = cam.WorldToViewportPoint(new Vector3(0, 0, -2), 16f / 9);
        Assert.True(right.X > 0.5f && left.X < 0.5f);
        Assert.True(far.Y > near.Y); // away on the ground is higher on screen

        // Takes the way back: the ray through the projected point must meet the ground where that
        // point was, at (3, 0, 2). Setting origin.Y + t * dir.Y to 0 gives t, which is positive
        // because the camera is above the ground and the ray points down.
        var (origin, dir) = cam.ViewportPointToRay(new Vector2(right.X, right.Y), 16f / 9);
        float t = -origin.Y / dir.Y;
        var hit = origin + dir * t;
        Assert.Equal(3f, hit.X, 2);
        Assert.Equal(2f, hit.Z, 2);
    }

    /// <summary>
    /// The camera covers 10 units in 2 s, so one frame moves it 5 / 60 = 1 / 12. The duration comes
    /// from the latest key, at 2 s. Three runs follow: one restarted halfway, one played to its
    /// end, and one stopped early.
    /// </summary>
    [Fact]
    public void Sequence_player_plays_its_tracks_and_cues_and_restarts_from_the_beginning()
    {
        var world = MotionWorld.Create();
        var introCam = world.CreateObject("IntroCam");
        var door = world.CreateObject("Door");
        door.SetActive(false);
        int cues = 0;
        bool finished = false;
        var player = world.CreateObject("TimeLine").AddComponent<SequencePlayer>();
        player.AddPositionKey(introCam.transform, 0, new Vector3(0, 10, 0))
              .AddPositionKey(introCam.transform, 2, new Vector3(0, 10, 10))
              .AddRotationKey(introCam.transform, 0, Quaternion.Identity)
              .AddActivation(door, 1f, true)
              .AddCallback(0.5f, () => cues++);
        player.finished = () => finished = true;
        Assert.Equal(2f, player.duration);

        player.Play();
        world.Step(MotionWorld.Dt);
        Assert.Equal(new Vector3(0, 10, 1f / 12), introCam.transform.position);
        world.Steps(59); // 1 s in
        Assert.Equal(5f, introCam.transform.position.Z, 3);
        Assert.True(door.activeSelf);
        Assert.Equal(1, cues);

        // Hidden again by hand, so that the second run has to show it anew.
        door.SetActive(false);
        player.Play(); // restart while playing
        Assert.Equal(0f, player.time);
        world.Step(MotionWorld.Dt);
        Assert.Equal(1f / 12, introCam.transform.position.Z, 4);
        // With the step before, these make 120 frames, exactly the 2 s duration, so the sequence
        // ends here on its last key and calls finished.
        world.Steps(119);
        Assert.Equal(2, cues);
        Assert.True(door.activeSelf);
        Assert.True(finished);
        Assert.False(player.isPlaying);
        Assert.Equal(new Vector3(0, 10, 10), introCam.transform.position);

        finished = false;
        player.Play();
        // 40 frames are about 0.67 s, past the cue at 0.5 s, which makes the third call. Stop
        // holds the pose where it is and does not count as finishing.
        world.Steps(40);
        player.Stop();
        var held = introCam.transform.position;
        world.Steps(100);
        Assert.Equal(held, introCam.transform.position);
        Assert.False(finished);
        Assert.Equal(3, cues);
    }

    /// <summary>
    /// Needs the sequence to run before the brain within a step; the other way round, the intro
    /// camera would go live one frame late. Its priority of 50 beats 10 while it is active, and
    /// once the key at 1 s hides it, cam1 is live again, even though the view is still blending.
    /// </summary>
    [Fact]
    public void A_sequence_that_activates_a_camera_switches_the_view_in_the_same_frame()
    {
        var rig = new Rig();
        var cam1 = rig.Virtual("mainCam1", new Vector3(0, 12, -9), 10);
        var intro = rig.Virtual("IntroCam", new Vector3(0, 5, 20), 50, active: false);
        var player = rig.world.CreateObject("TimeLine").AddComponent<SequencePlayer>();
        player.AddActivation(intro.gameObject, 0, true).AddActivation(intro.gameObject, 1, false);
        rig.world.Step(MotionWorld.Dt);
        player.Play();
        rig.world.Step(MotionWorld.Dt);
        Assert.Same(intro, TheBrain(rig).liveCamera);
        rig.world.Steps(60);
        Assert.Same(cam1, TheBrain(rig).liveCamera);
    }
}
