using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// The world's objects made in code and loaded by path: the player's ball with its graphics and
/// follow camera, the impact spark, the magnet and its effect.
/// </summary>
public static class WorldTemplates
{
    public const string BALL_PATH = "Player Data/Ball";
    public const string ROLLING_SOUND_PATH = "Sounds/Rolling";

    public const float BallRadius = 0.5f;

    /// <summary>Registers every template of the world with the content loader.</summary>
    public static void Register(Runtime runtime)
    {
        var content = runtime.Content;
        content.RegisterTemplate(BALL_PATH, root => BuildBall(root, content));
        content.RegisterTemplate(PlayerTrigger.SPARK_PATH, BuildSpark);
        content.RegisterTemplate(PlayerTrigger.MAGNET_VFX_PATH, BuildMagnetEffect);
        content.RegisterTemplate(GameManager.MAGNET_PATH, BuildMagnet);
    }

    /// <summary>
    /// Places a copy of the ball template at <paramref name="position"/> and gives its reference. The
    /// copy's root only holds the three parts (the physics ball, its graphics, its follow camera).
    /// </summary>
    public static PlayerReference? CreateBall(Runtime runtime, Vector3 position)
    {
        var template = runtime.Content.Load<GameObject>(BALL_PATH);
        if (template == null)
            return null;
        var copy = EngineObject.Instantiate(template, position, Quaternion.Identity);
        return copy.GetComponentInChildren<PlayerReference>();
    }

    /// <summary>
    /// The player's ball: "Ball" (rigid body, sphere collider, controller, contact handler, reference,
    /// tagged Player), "GFX" (the graphics root with its shadow, turned toward the direction of travel
    /// by its child and spun by its grandchild, which holds the model) and "Follow Camera" (an orbital
    /// follower 5 up and 7.5 behind, aiming at the ball).
    /// </summary>
    public static void BuildBall(GameObject root, ContentLoader content)
    {
        root.Name = "Player";

        var ball = new GameObject("Ball", root.Transform);
        ball.AddComponent<TagComponent>().Tag = new Tag(AllTags.Player);
        var body = ball.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        var controller = ball.AddComponent<TireController>();
        var trigger = ball.AddComponent<PlayerTrigger>();
        var reference = ball.AddComponent<PlayerReference>();

        var detector = new GameObject("Fake Player Detector", ball.Transform) { Layer = GameLayers.DetectorLayer };
        detector.AddComponent<TagComponent>().Tag = new Tag(AllTags.FakePlayerDetector);
        detector.AddComponent<SphereCollider>().Radius = BallRadius;
        detector.AddComponent<FakePlayerDetector>();

        var gfx = new GameObject("GFX", root.Transform);
        var shadow = gfx.AddComponent<BlobShadow>();
        shadow.Radius = BallRadius;
        var heading = new GameObject("LeftRightRotation", gfx.Transform);
        var spin = new GameObject("RotateForward", heading.Transform);
        var model = new GameObject("Default Ball", spin.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere(BallRadius, 40, 24);
        renderer.SharedMaterial = new Material("Default Ball", Color.White,
            GeneratedTextures.Stripes(Color.FromHex("#FF4D6D"), Color.FromHex("#FFD23F"), 3, StripeDirection.Vertical))
        {
            Smoothness = 0.7f,
        };

        var rolling = new GameObject("Rolling Sound", gfx.Transform).AddComponent<AudioSource>();
        rolling.Clip = content.Load<AudioClip>(ROLLING_SOUND_PATH);
        rolling.Loop = true;
        rolling.PlayOnAwake = false;
        rolling.Volume = 0f;

        var camera = new GameObject("Follow Camera", root.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, TireController.CAM_HEIGHT, TireController.CAM_DISTANCE);
        var follow = camera.AddComponent<VirtualCamera>();
        follow.Follow = ball.Transform;
        follow.LookAt = ball.Transform;
        follow.Body = new OrbitalFollow
        {
            FollowOffset = new Vector3(0f, TireController.CAM_HEIGHT, TireController.CAM_DISTANCE),
            OrbitAngle = controller.xValue,
            XDamping = 0.3f,
            YDamping = 0.5f,
            ZDamping = 0.2f,
        };
        follow.Aim = new AimComposer { TrackedObjectOffset = new Vector3(0f, 1f, 0f), HorizontalDamping = 0.1f, VerticalDamping = 0.2f };
        camera.AddComponent<LiftCameraHeading>().Player = reference;

        controller.rb = body;
        controller.vCam = follow;
        controller.MainGFX = gfx.Transform;
        controller.LeftRightRotationTransform = heading.Transform;
        controller.RotateForwardTransform = spin.Transform;
        controller.groundLayer = GameLayers.GroundMask;
        controller.RotatingLiftLayer = GameLayers.LiftMask;
        controller.RollingAudioSource = rolling;

        reference.PlayerController = controller;
        reference.PlayerTrigger = trigger;
        reference.Rigidbody = body;
        reference.SphereCollider = sphere;
        reference.FollowCamera = follow;
        reference.GFXParent = spin.Transform;
    }

    /// <summary>The shared impact spark: a short shower along the object's up.</summary>
    public static void BuildSpark(GameObject root) => ParticlePresets.Spark(root.AddComponent<ParticleEffect>());

    /// <summary>The magnet reward's effect: a glow drawn in toward the ball, following it.</summary>
    public static void BuildMagnetEffect(GameObject root)
    {
        ParticlePresets.MagnetAura(root.AddComponent<ParticleEffect>());
        root.AddComponent<PlayerTracker>();
    }

    /// <summary>The magnet given to the ball: an invisible sphere trigger on a kinematic body.</summary>
    public static void BuildMagnet(GameObject root)
    {
        var sphere = root.AddComponent<SphereCollider>();
        var body = root.AddComponent<Rigidbody>();
        var magnet = root.AddComponent<Magnet>();
        sphere.IsTrigger = true;
        sphere.Radius = magnet.EffectArea;
        body.IsKinematic = true;
        body.UseGravity = false;
    }
}
