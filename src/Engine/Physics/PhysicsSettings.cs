namespace CoinPusher.Engine;

/// <summary>
/// Every tuning value of the physics layer, in one place. Measured with thin coins (radius 0.5,
/// height 0.12, gravity −35, mass 1) on a 120 Hz fixed step.
/// </summary>
internal static class PhysicsSettings
{
    /// <summary>Two substeps per 120 Hz step: at one, coin piles jitter and never sleep; four cost twice as much for no visible gain.</summary>
    public const int Substeps = 2;

    /// <summary>
    /// Solver and relaxation iterations per substep: the library's defaults hold a 20-coin column upright
    /// at 120 Hz × 2. Fewer were tried for speed ((4,2) saves a third of the solve): (4,2), (4,3), (5,3)
    /// and (5,4) topple that column; (6,2) holds it with the direct coin contacts but left a played board
    /// no cheaper (more coins stayed awake: 158 against 149 over 12 seeds).
    /// </summary>
    public const int SolverIterations = 6;
    public const int RelaxationIterations = 4;

    /// <summary>
    /// Below this many awake bodies one thread is faster: waking the worker pool costs more than it
    /// saves (100 coins: 0.12 ms on one thread against 0.25 ms on thirteen; with bodies resting one by
    /// one, the 400-coin bench keeps about 160 awake and ran 1.24 ms on one thread against 1.33 ms on
    /// the pool at the old threshold of 120). One thread also keeps play reproducible run to run.
    /// </summary>
    public const int MultiThreadMinBodies = 250;

    /// <summary>
    /// The library's worker threads keep spinning from one step of a frame to the next and are told to
    /// wait once the frame's last step is done, so rendering gets the cores back. Waking them for every
    /// step made 1,000 coins on 13 threads up to 1 ms per frame slower on a quiet machine and twice as
    /// slow while other programs kept the cores busy (10.4 against 5.1 ms).
    /// </summary>
    public const bool WorkersSpinWithinFrame = true;

    /// <summary>
    /// Continuous collision is switched on for a body faster than this (units/s) and off again below
    /// <see cref="CcdOffSpeed"/>. At 8 u/s a body moves 0.033 per substep, under a third of a coin's
    /// height, so discrete contacts catch it; a 50 u/s projectile would pass a 0.1 floor without it.
    /// On every coin at once it doubles the cost, so it follows the speed.
    /// </summary>
    public const float CcdOnSpeed = 8f;
    public const float CcdOffSpeed = 6f;

    /// <summary>
    /// Two continuous passes: with one, coins falling into a 1,500-coin pile and a coin on a floor moved
    /// by the game went through; more passes found nothing more and cost a full extra narrow phase each.
    /// </summary>
    public const int CcdIterations = 2;

    /// <summary>
    /// Contacts of two coins lying parallel (within two degrees) are found directly instead of by the
    /// library's general search: three in five pairs on a played board, at a tenth of the cost each.
    /// </summary>
    public const bool DirectCoinContacts = true;

    /// <summary>The library's extra contact points between flat faces: thin coins resting on one another need them.</summary>
    public const bool AuxiliaryContactPoints = true;

    /// <summary>
    /// Time a pile must stay below the sleep speeds before it sleeps. Half a second lets a settled
    /// board sleep between pusher strokes; shorter sent coins to sleep mid-slide at the turn of a tip.
    /// </summary>
    public static readonly TimeSpan SleepTime = TimeSpan.FromSeconds(0.5);

    /// <summary>Sleep speeds (angular rad/s, linear u/s): the library's defaults; coins at rest jitter well below them.</summary>
    public const float SleepAngularSpeed = 0.3f;
    public const float SleepLinearSpeed = 0.3f;

    /// <summary>
    /// A kinematic body that jumps further than this in one step is placed, not swept: a reset of a
    /// pusher to its start must not fling the coins in its way at hundreds of units per second.
    /// </summary>
    public const float KinematicTeleportDistance = 2f;

    /// <summary>
    /// Steps for which two objects that parted still count as touching. A landing coin first meets
    /// the floor through a predicted contact that gives way to a touching one a step later; without
    /// this window every landing would report two contacts.
    /// </summary>
    public const int ContactRejoinSteps = 3;

    /// <summary>
    /// The most speed (u/s) an explosion gives one body. The big token's blast (power 1800, radius 4.5, a
    /// 1/120 s step) gives a coin 15 u/s at its rim and a lucky coin 21: pressed into the pile or the
    /// floor they sank, and thrown they cleared the glass. Past a fifth of the radius nothing changes.
    /// </summary>
    public const float BlastMaxSpeed = 12f;

    /// <summary>Radius of the probe point used to measure distances for explosions.</summary>
    public const float ProbeRadius = 1e-3f;

    /// <summary>
    /// A body whose shapes grew (the coin expander scales every coin at once) starts deep inside
    /// its neighbours; the solver pushes them apart with large speeds and the pile bursts off the
    /// board. For this long (seconds) after growing, its speed is held down so the pile spreads instead.
    /// </summary>
    public const float GrowthSettleSeconds = 0.6f;
    public const float GrowthSettleSpeed = 2.5f;
    public const float GrowthSettleAngularSpeed = 6f;

    /// <summary>
    /// After that, a grown body stays held while it is still pushed faster than those speeds against
    /// something, for up to four seconds from its growth: coins grown four times over (five times their
    /// width) do not fit the board and were thrown out of the cabinet at over 40 units a second once
    /// released; held, they spill over the edges.
    /// </summary>
    public const float GrowthSettleMaxSeconds = 4f;

    /// <summary>
    /// A body made sunk deeper than this (units) into another is held like a grown one. The solver
    /// parts an overlap at about 48 units a second per unit of depth, so from here on faster than the hold.
    /// </summary>
    public const float MadeInsideDepth = 0.05f;

    /// <summary>
    /// Bodies rest one by one: the library only sleeps whole piles, and the pusher keeps its pile
    /// awake although most of its coins lie still. A body that has moved slower than the rest speeds
    /// for <see cref="RestSeconds"/> and touches nothing that moved within <see cref="RestWakeSeconds"/>
    /// becomes static until something moving touches it.
    /// </summary>
    public const bool RestPerBody = true;

    /// <summary>Rest speeds (u/s, rad/s).</summary>
    public const float RestLinearSpeed = 0.1f;
    public const float RestAngularSpeed = 0.3f;

    /// <summary>
    /// Stillness (seconds) before a body rests. Half of the awake coins of a played board are ones
    /// that have stopped and wait this out; at a quarter of a second (the first choice) a played board
    /// kept a tenth more coins awake and cost a fifth more per frame, with the same pieces scored and
    /// lost and no more resting coins left overhanging an edge. It stays above
    /// <see cref="RestWakeSeconds"/>, so a body that rests no longer counts as moving.
    /// </summary>
    public const float RestSeconds = 0.125f;

    /// <summary>
    /// Speeds (u/s, rad/s) above which a body counts as moving for its neighbours: it wakes the resting
    /// bodies it touches and keeps them from resting. They may be set above the rest speeds (a body
    /// creeping between the two then neither rests nor wakes the pile). 0.2 and 0.45 kept 135 bodies
    /// awake against 155 and cost a fifth less processor time per game-minute, with play within the
    /// spread on the old starting board; on the board a first game starts with now (more coins, stacked
    /// higher) the same pair, 16 seeds of five minutes side by side, sent far more pieces under
    /// everything in a few games (up to 144 against at most 4 at the rest speeds over 7 seeds) and sank
    /// 38 against 2: so they stay at the rest speeds. `bench play --wake-speeds` tries others.
    /// </summary>
    public const float RestWakeLinearSpeed = RestLinearSpeed;
    public const float RestWakeAngularSpeed = RestAngularSpeed;

    /// <summary>A body that moved within this long (seconds) wakes the resting bodies it touches.</summary>
    public const float RestWakeSeconds = 0.1f;

    /// <summary>A body woken from rest stays awake at least this long (seconds), so gravity and pushes reach it.</summary>
    public const float RestGraceSeconds = 0.05f;

    /// <summary>
    /// A span of time as whole steps of length <paramref name="dt"/>, at least one: the rest and growth
    /// rules count steps, but what they were tuned for is time, whatever the step.
    /// </summary>
    public static int StepsIn(float seconds, float dt) => dt > 0 ? Math.Max(1, (int)MathF.Round(seconds / dt)) : 1;

    /// <summary>
    /// A body faster than this (u/s) wakes the resting bodies within two steps of its travel before it
    /// reaches them: a landing coin or a shot strikes bodies that can move. Slower ones (a shoved coin)
    /// wake only what they touch: waking all around every creeping coin kept half the pile awake.
    /// </summary>
    public const float RestImpactSpeed = 1f;

    /// <summary>A moving pusher or wall wakes resting bodies this close to it (besides its travel in the step).</summary>
    public const float RestWakeMargin = 0.1f;
}
