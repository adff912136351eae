namespace Vantora.GameConfig;

/// <summary>
/// The numbers the scene controllers play with: where the camera stands and how fast it follows, where the towers stand,
/// how their ropes are phased, where the levels are, and the margins of a block's checks. Heights and distances are in
/// world units, rates per second, angles in degrees, phases in cycles of the rope's swing.
/// </summary>
public static class Tuning
{
    /// <summary>Camera distance in front of the play area with one tower (Selfish, Coop), world units.</summary>
    public const float CAMERA_DEPTH_ONE_TOWER = 15f;

    /// <summary>Lowest height the camera looks at with one tower, world units.</summary>
    public const float CAMERA_MIN_Y_ONE_TOWER = 10f;

    /// <summary>Height the camera goes to at the end of a round with one tower, world units.</summary>
    public const float CAMERA_END_Y_ONE_TOWER = 12.5f;

    /// <summary>Camera distance in front of the play area with two towers (NoMercy), world units.</summary>
    public const float CAMERA_DEPTH_TWO_TOWERS = 20f;

    /// <summary>Lowest height the camera looks at with two towers, world units.</summary>
    public const float CAMERA_MIN_Y_TWO_TOWERS = 13.5f;

    /// <summary>Height the camera goes to at the end of a round with two towers, world units.</summary>
    public const float CAMERA_END_Y_TWO_TOWERS = 16.8f;

    /// <summary>Height the camera goes to at the end of a round before any round set its own, world units.</summary>
    public const float CAMERA_END_Y_DEFAULT = 12.75f;

    /// <summary>Vertical field of view of the end-of-round view, degrees (wide enough for the whole tower).</summary>
    public const float CAMERA_END_FIELD_OF_VIEW = 80f;

    /// <summary>Distance of each NoMercy tower from the middle of the play area, world units.</summary>
    public const float TOWER_SIDE_X = 11f;

    /// <summary>Largest random shift of a NoMercy rope's start, either way, cycles.</summary>
    public const float ROPE_PHASE_JITTER = 0.1f;

    /// <summary>How far the leading NoMercy rope starts ahead of the other, cycles (about half a swing).</summary>
    public const float ROPE_PHASE_LEAD = 0.47f;

    /// <summary>How far the rope rises while a block falls, world units.</summary>
    public const float ROPE_RISE_AT_RELEASE = 5f;

    /// <summary>Speed of the rope's swing while a block falls, as a share of its normal speed.</summary>
    public const float ROPE_SPEED_WHILE_FALLING = 0.75f;

    /// <summary>Rate at which the rope follows its target height, per second (share of the gap closed).</summary>
    public const float ROPE_FOLLOW_RATE = 5f;

    /// <summary>Rate at which the height flag follows the tower's height, per second.</summary>
    public const float FLAG_FOLLOW_RATE = 10f;

    /// <summary>Gap between the top of the highest block and the tower's reported height, world units.</summary>
    public const float TOWER_HEIGHT_MARGIN = 0.2f;

    /// <summary>Largest random addition to the Selfish and Coop level heights, world units.</summary>
    public const float LEVEL_HEIGHT_SPREAD = 10f;

    /// <summary>Heights of Selfish levels 2 to 6 before the random addition, world units.</summary>
    public static readonly float[] SELFISH_LEVEL_HEIGHTS = [25f, 60f, 120f, 180f, 230f];

    /// <summary>Heights of Coop levels 4 and 6 before the random addition, world units.</summary>
    public static readonly float[] COOP_LEVEL_HEIGHTS = [100f, 250f];

    /// <summary>Heights of NoMercy and online levels 2 to 6, world units.</summary>
    public static readonly float[] FIXED_LEVEL_HEIGHTS = [30f, 75f, 120f, 180f, 230f];

    /// <summary>How far a level indicator's side panels stand inside the screen's edges, world units.</summary>
    public const float LEVEL_INDICATOR_EDGE_INSET = 1.75f;

    /// <summary>Margin beyond the view within which a level line plays, world units.</summary>
    public const float LEVEL_INDICATOR_VIEW_MARGIN = 5f;

    /// <summary>How close a resting block's top comes to the bottom of the view before it warns, world units.</summary>
    public const float BLOCK_WARN_MARGIN = 3f;

    /// <summary>How far a block's top passes the bottom of the view before it counts as gone, world units.</summary>
    public const float BLOCK_HIDE_MARGIN = 0.5f;

    /// <summary>
    /// How long a dropped block lies still without having touched the block it was dropped onto before it is judged
    /// where it lies (missed, or landed on another block of its tower), seconds: long enough for it to settle, short
    /// enough that the players see why the tower fell.
    /// </summary>
    public const float SETTLED_BLOCK_SECONDS = 0.5f;

    /// <summary>A dropped block slower than this lies still, world units per second.</summary>
    public const float BLOCK_REST_SPEED = 0.05f;

    /// <summary>A dropped block turning slower than this lies still, degrees per second.</summary>
    public const float BLOCK_REST_TURN = 3f;
}
