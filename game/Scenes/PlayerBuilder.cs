/*
 * Creates the player object with its components and child points, and returns it for the scene to
 * connect further. References among the player's own parts are set here, while links to the
 * interface, pause and spawner are left to the caller. The caller fetches several components back
 * from the returned root, so they must stay on it and not move to a child.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The player object: tagged "Player" on its own layer, with the capsule, the action map's player
/// input, the controller and its input state, health, wallet, weapon and their sound sources, the
/// camera follow target, the posed model wearing the equipped skin, and the weapon's reach point.
/// </summary>
internal static class PlayerBuilder
{
    /// <summary>
    /// Also used by the scene to compute where the intro flight ends, so a change moves the
    /// gameplay view and that end point together.
    /// </summary>
    public const float FollowTargetHeight = 1.375f;

    public static SceneObject Build(Runtime runtime, Vector3 position)
    {
        var player = runtime.CreateObject("Player", position);
        player.Tag = "Player";
        player.Layer = SceneLayers.Player;
        var capsule = player.AddComponent<CharacterController>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // With a height of 1.8, this centre makes the capsule span from 0.03 to 1.83 above the
        // object's origin.
        capsule.Center = new Vector3(0f, 0.93f, 0f);

        var animator = player.AddComponent<Animator>();
        animator.Controller = CharacterAnimators.Player();
        player.AddComponent<PlayerInput>().Actions = ActionMap.CreatePlayerDefault();

        var follow = runtime.CreateObject("PlayerCameraRoot", player.Transform);
        follow.Transform.LocalPosition = new Vector3(0f, FollowTargetHeight, 0f);
        var attackPoint = runtime.CreateObject("AttackPoint", player.Transform);
        attackPoint.Transform.LocalPosition = new Vector3(0f, 1f, 0.9f);

        var rig = HumanoidBuilder.Build(runtime, player, CharacterLooks.Player, "Geometry");
        rig.animator = animator;
        rig.idleVariant = 0;
        // The torso exists only after the rig is built, so dressing the player in the skin has to
        // follow that step.
        var torso = rig.torso!.Object.GetComponent<MeshRenderer>()!;
        PlayerSkins.Dress(runtime, player, torso);

        var inputs = player.AddComponent<TollmarkInputs>();
        var controller = player.AddComponent<ThirdPersonController>();
        // Enemy and Overhang are absent from the mask, so neither bodies nor awnings count as
        // ground.
        controller.GroundLayers = (1 << SceneLayers.Ground) | (1 << SceneLayers.Default) | (1 << SceneLayers.Environment);
        controller.CameraFollowTarget = follow;
        controller.LandingAudioClip = GameSounds.Landing;
        controller.FootstepAudioClips.AddRange(GameSounds.Footsteps);
        inputs.PlayerControl = controller;

        // The player carries three audio sources, for pickups, music and swings. Each is handed
        // over explicitly, since a lookup by type could not tell them apart.
        var pickupSource = player.AddComponent<AudioSource>();
        var wallet = player.AddComponent<CoinsScoreManager>();
        wallet.source = pickupSource;
        // Order matters to anything that picks by index: the coin sound is 0 and the potion sound
        // is 1.
        wallet.clip.Add(GameSounds.Coin);
        wallet.clip.Add(GameSounds.Potion);

        player.AddComponent<PlayerHealth>();

        var music = player.AddComponent<AudioSource>();
        music.Clip = GameSounds.Music;
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayWhenActivated = true;
        var swing = player.AddComponent<AudioSource>();
        swing.Clip = GameSounds.Swing;
        swing.Volume = 0.8f;
        var melee = player.AddComponent<MeleeAttack>();
        melee.gnomeMusic = GameSounds.Music;
        melee.audioSource = music;
        melee.audioSource2 = swing;
        melee.attackSound = GameSounds.Swing;
        melee.attackPoint = attackPoint.Transform;
        melee.enemyLayers = 1 << SceneLayers.Enemy;
        return player;
    }
}
