/*
 * Switches between two camera objects by activating one as the other goes off, or turns both off.
 * Awake registers the rig in a static field, which Of reads for a given world.
 */
using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

public enum CamForMap { Map_6x10 = 0, Map_7x10 = 1 }

/// <summary>The camera rig of the game scene: two main virtual cameras, switched or both off.</summary>
public sealed class GroupVirtualCam : Component
{
    public GameObject? mainCam1;
    public GameObject? mainCam2;
    public GameObject? groupCam;
    public CamForMap camForMap;
    public static GroupVirtualCam? instance;

    public static GroupVirtualCam? Of(World world) => Instance.In(instance, world);
    public static Vector3 TRANS_CAM_MAP6x10 = new(0.5f, 12.1f, -9f);
    public static Vector3 TRANS_CAM_MAP7x10 = new(0f, 12.1f, -9f);

    [ResetOnAppStart]
    internal static void ResetClassValues()
    {
        instance = null;
        // The offsets are writable statics, so they are set again here; keep these numbers equal
        // to the field initialisers.
        TRANS_CAM_MAP6x10 = new(0.5f, 12.1f, -9f);
        TRANS_CAM_MAP7x10 = new(0f, 12.1f, -9f);
    }

    protected override void Awake() => Instance.Register(ref instance, this);

    public void ActiveMainCam2(bool status)
    {
        // Only mainCam2's own flag is compared, so a repeated status leaves mainCam1 untouched
        // too.
        if (mainCam2 == null || mainCam2.activeSelf == status) return;
        mainCam2.SetActive(status);
        mainCam1?.SetActive(!status);
    }

    public void DisativeAllCam()
    {
        mainCam1?.SetActive(false);
        mainCam2?.SetActive(false);
    }
}
