// Writes the game's sound clips: 44.1 kHz, 16-bit, mono WAV, peak-normalised.
// Deterministic: every clip has its own fixed seed, so a rerun writes the same bytes.
//   dotnet run tools/SoundGen.cs              -> content/Sounds/
//   dotnet run tools/SoundGen.cs -- OUT_DIR   -> OUT_DIR
//
// Clips: tackle_start_0..1 (whoosh), footstep_0..3 (thud), tackle_hit_0..3 (punch),
// tackle_slap_0..2 (the crack played over a hit), dead_0..1 (falling cry, thump), level_cleared,
// level_failed (a short soft two-note buzz), bomb, bumper, splash, shatter (glass), wood_break_0..1
// (crate), click, music_loop (8 bars at 120 bpm that loop without a seam).

const int rate = 44100;
const float targetPeak = 0.891f; // -1 dBFS

// The repository search runs only when no argument is given, so with an output folder the tool can
// start from any directory.
string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content", "Sounds");
Directory.CreateDirectory(outDir);

// Each name becomes a file name. The leading seed fixes the noise of a clip, while the other
// numbers shape pitch and length, so variants of one sound need a different seed to differ in
// their noise.
var effects = new List<(string Name, float[] Samples)>
{
    ("tackle_start_0", Whoosh(11, 0.45f, 350f, 2600f)),
    ("tackle_start_1", Whoosh(12, 0.55f, 280f, 2100f)),
    ("footstep_0", Thud(21, 105f, 0.20f)),
    ("footstep_1", Thud(22, 92f, 0.22f)),
    ("footstep_2", Thud(23, 118f, 0.18f)),
    ("footstep_3", Thud(24, 99f, 0.21f)),
    ("tackle_hit_0", Punch(31, 150f, 1300f)),
    ("tackle_hit_1", Punch(32, 130f, 1000f)),
    ("tackle_hit_2", Punch(33, 170f, 1600f)),
    ("tackle_hit_3", Punch(34, 140f, 1150f)),
    ("tackle_slap_0", Slap(35, 2400f)),
    ("tackle_slap_1", Slap(36, 2900f)),
    ("tackle_slap_2", Slap(37, 2000f)),
    ("dead_0", FallingCry(41)),
    ("dead_1", FallingThump(42)),
    ("level_cleared", Jingle([72, 76, 79, 84], 0.11f, 0.55f)),
    ("level_failed", SoftBuzz()),
    ("bomb", Explosion(61)),
    ("bumper", Bumper()),
    ("splash", Splash(81)),
    ("shatter", Shatter(91)),
    ("wood_break_0", WoodBreak(101)),
    ("wood_break_1", WoodBreak(102)),
    ("click", Click()),
};
// The Loop flag decides whether a clip gets its edges faded before it is written.
var clips = effects.Select(c => (c.Name, c.Samples, Loop: false)).ToList();
clips.Add(("music_loop", Music(201), true));

foreach (var (name, samples, loop) in clips)
{
    // Fading comes before normalising, because a fade can lower the loudest sample and leave the
    // clip under the target peak. The music skips it, since silence at both ends would be heard as
    // a gap at the seam.
    if (!loop) FadeEdges(samples, 0.003f, 0.012f);
    Normalise(samples);
    string path = Path.Combine(outDir, name + ".wav");
    WriteWav(path, samples);
    Console.WriteLine($"{name,-16} {samples.Length / (float)rate,6:0.000} s");
}
return 0;

// ---- effects ------------------------------------------------------------------------------

static float[] Whoosh(int seed, float seconds, float low, float high)
{
    var rng = new Rng(seed);
    var s = new float[Samples(seconds)];
    var f = new Svf();
    for (int i = 0; i < s.Length; i++)
    {
        // Here t is a fraction of the clip, not seconds. It must stay below 1: at 1 the float sine
        // of pi comes out slightly negative, and raising that to 1.5 below would give NaN.
        float t = i / (float)s.Length;
        // Bell-shaped sweep: air rises in pitch as it rushes past, then falls away.
        float sweep = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
        // The cutoff starts at low, reaches high where t^0.7 is 0.5, about 37% into the clip, and
        // falls back to low.
        float cutoff = low + (high - low) * sweep;
        float band = f.Band(rng.Noise(), cutoff, 1.6f);
        float env = MathF.Pow(sweep, 1.5f);
        s[i] = band * env;
    }
    return s;
}

// Mixes a sine whose pitch drops with a short burst of low-passed noise. FallingThump reuses it
// with longer times for a heavier impact.
static float[] Thud(int seed, float pitch, float seconds)
{
    var rng = new Rng(seed);
    var s = new float[Samples(seconds)];
    var lp = new OnePole();
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        // The pitch falls towards 55% of its start, so 105 Hz sinks to about 58 Hz.
        float f = pitch * (0.55f + 0.45f * MathF.Exp(-t * 30f));
        // Phase is summed in cycles, sample by sample, because the frequency changes. Computing
        // sin(tau * f * t) from the current f would bend the pitch wrongly. A double keeps the sum
        // precise.
        phase += f / rate;
        float body = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 22f);
        float scuff = lp.Low(rng.Noise(), 900f) * MathF.Exp(-t * 60f) * 0.6f;
        s[i] = body + scuff;
    }
    return s;
}

static float[] Punch(int seed, float pitch, float snapHz)
{
    var rng = new Rng(seed);
    var s = new float[Samples(0.32f)];
    var band = new Svf();
    double phase = 0, sub = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        float f = pitch * (0.4f + 0.6f * MathF.Exp(-t * 25f));
        phase += f / rate;
        // The sub-octave has its own phase, advanced at half the speed, so it follows the same
        // pitch drop as the body.
        sub += 0.5f * f / rate;
        float body = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 12f);
        // An octave below gives the thump its chest.
        float low = 0.6f * MathF.Sin((float)(sub * Math.Tau)) * MathF.Exp(-t * 10f);
        float snap = band.Band(rng.Noise(), snapHz, 1.2f) * MathF.Exp(-t * 45f) * 1.2f;
        // Hard saturation keeps the level up for longer than the bare decay would: louder at the same peak.
        s[i] = MathF.Tanh(2.8f * (body + low + snap));
    }
    return s;
}

static float[] Slap(int seed, float centreHz)
{
    var rng = new Rng(seed);
    var s = new float[Samples(0.16f)];
    var band = new Svf();
    var hp = new OnePole();
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        // One noise value feeds both layers. The crack depends on this: subtracting the low-passed
        // copy of the same value leaves the high part, which two separate draws would not do.
        float n = rng.Noise();
        // The crack: a few milliseconds of bright noise; the slap: a band of skin-on-skin noise.
        float crack = (n - hp.Low(n, 4000f)) * MathF.Exp(-t * 400f) * 1.5f;
        // The band starts at 1.5 times centreHz and settles down to it, so 2400 gives a sweep from
        // 3600 Hz to 2400 Hz.
        float slap = band.Band(n, centreHz * (1f + 0.5f * MathF.Exp(-t * 60f)), 1.8f) * MathF.Exp(-t * 38f) * 2f;
        s[i] = MathF.Tanh(1.6f * (crack + slap));
    }
    return s;
}

// Passes a sawtooth through a moving band-pass, which gives it a vowel-like colour, while pitch
// and level fall.
static float[] FallingCry(int seed)
{
    var rng = new Rng(seed);
    var s = new float[Samples(0.9f)];
    var lp = new OnePole();
    var formant = new Svf();
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        // The pitch falls by a constant ratio per second, from 620 Hz to 30% of that, 186 Hz, at
        // 0.9 s.
        float fall = 620f * MathF.Pow(0.3f, t / 0.9f);
        float vibrato = 1f + 0.03f * MathF.Sin(t * MathF.Tau * 6.5f);
        phase += fall * vibrato / rate;
        // Keeping the fraction of the phase gives a ramp from 0 to 1 per cycle, which the next
        // step stretches to a sawtooth from -1 to 1.
        float p = (float)(phase - Math.Floor(phase));
        float saw = 2f * p - 1f;
        float voice = formant.Band(saw, 900f + 500f * MathF.Exp(-t * 3f), 2.5f) + 0.3f * lp.Low(saw, 1200f);
        float env = MathF.Min(1f, t / 0.04f) * MathF.Exp(-t * 2.2f);
        s[i] = (voice + 0.03f * rng.Noise()) * env;
    }
    return s;
}

static float[] FallingThump(int seed)
{
    var s = Thud(seed, 80f, 0.7f);
    // A second, softer bounce after the first impact.
    var bounce = Thud(seed + 1, 70f, 0.35f);
    // The bounce runs from 0.28 s to 0.63 s, inside the 0.7 s clip. The bound in the loop cuts it
    // off if these times are changed so that it no longer fits.
    int at = Samples(0.28f);
    for (int i = 0; i < bounce.Length && at + i < s.Length; i++) s[at + i] += 0.45f * bounce[i];
    return s;
}

static float[] Jingle(int[] notes, float step, float hold)
{
    // Leaves room for the last note, which rings for hold + 0.2 s, plus 0.05 s. Four notes with
    // step 0.11 and hold 0.55 give 1.13 s.
    float seconds = step * (notes.Length - 1) + hold + 0.25f;
    var s = new float[Samples(seconds)];
    for (int n = 0; n < notes.Length; n++)
    {
        bool last = n == notes.Length - 1;
        // Notes before the last ring for 2.2 steps, so each overlaps the next.
        Bell(s, Samples(step * n), Midi(notes[n]), last ? hold + 0.2f : step * 2.2f, 0.8f);
        if (last) Bell(s, Samples(step * n), Midi(notes[n] - 12), hold + 0.2f, 0.35f);
    }
    return s;
}

static float[] SoftBuzz()
{
    // Two falling notes on a muted square: says "missed" without a fanfare of defeat.
    var s = new float[Samples(0.62f)];
    float[] notes = [Midi(55), Midi(50)];
    float[] starts = [0f, 0.17f];
    float[] lengths = [0.15f, 0.4f];
    for (int n = 0; n < notes.Length; n++)
    {
        int at = Samples(starts[n]);
        int len = Samples(lengths[n]);
        // Each note gets fresh filters, so nothing carries over from the one before. Two in a row
        // cut the square's upper harmonics more steeply than one.
        var lp = new OnePole();
        var lp2 = new OnePole();
        double phase = 0;
        for (int i = 0; i < len && at + i < s.Length; i++)
        {
            float t = i / (float)rate;
            phase += notes[n] * (1f - 0.03f * t / lengths[n]) / rate;
            float p = (float)(phase - Math.Floor(phase));
            float square = p < 0.5f ? 1f : -1f;
            // The last factor ramps down over the final 40 ms, because the exponential alone is
            // still at about 0.14 after 0.4 s and would stop with a click.
            float env = MathF.Min(1f, t / 0.012f) * MathF.Exp(-t * 5f) * MathF.Min(1f, (len - i) / (float)Samples(0.04f));
            s[at + i] += 0.5f * lp2.Low(lp.Low(square, 900f), 900f) * env;
        }
    }
    return s;
}

// Layers noise with a closing filter, a sine sliding from 72 Hz towards 32 Hz and a slow low
// rumble, then saturates the sum.
static float[] Explosion(int seed)
{
    var rng = new Rng(seed);
    var s = new float[Samples(1.6f)];
    var lp = new Svf();
    var rumble = new OnePole();
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        float cutoff = 150f + 3200f * MathF.Exp(-t * 5f);
        float crackle = lp.Low(rng.Noise(), cutoff, 0.9f) * MathF.Exp(-t * 3.2f);
        phase += (32f + 40f * MathF.Exp(-t * 8f)) / rate;
        float boom = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 4f) * 0.9f;
        // This is a second noise draw per sample, so the rumble is independent of the crackle. The
        // factor 3 makes up for the level lost in filtering noise down to 90 Hz.
        float roll = rumble.Low(rng.Noise(), 90f) * 3f * MathF.Exp(-t * 1.8f);
        s[i] = MathF.Tanh(1.5f * (crackle + boom + roll));
    }
    return s;
}

static float[] Bumper()
{
    var s = new float[Samples(0.45f)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        // A springy knock: the pitch wobbles as the bumper rings out.
        float f = 240f * (1f + 0.25f * MathF.Exp(-t * 10f) * MathF.Sin(t * MathF.Tau * 14f)) + 180f * MathF.Exp(-t * 40f);
        phase += f / rate;
        float tone = MathF.Sin((float)(phase * Math.Tau)) + 0.3f * MathF.Sin((float)(phase * 2 * Math.Tau));
        s[i] = tone * MathF.Exp(-t * 9f);
    }
    // The knock loop assigns to the samples rather than adding, so this bright attack has to be
    // mixed in after it.
    Bell(s, 0, 1400f, 0.05f, 0.4f);
    return s;
}

static float[] Splash(int seed)
{
    var rng = new Rng(seed);
    var s = new float[Samples(0.85f)];
    var band = new Svf();
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        float cutoff = 700f + 2500f * MathF.Exp(-t * 6f);
        float env = MathF.Min(1f, t / 0.015f) * MathF.Exp(-t * 4.5f);
        s[i] = band.Band(rng.Noise(), cutoff, 0.8f) * env;
    }
    // Droplets: short rising chirps scattered after the impact.
    for (int k = 0; k < 9; k++)
    {
        // Droplets start between 0.05 s and 0.60 s and last 0.05 s, so they end before the 0.85 s
        // clip does.
        int at = Samples(0.05f + rng.Value() * 0.55f);
        float f0 = 600f + rng.Value() * 900f;
        double phase = 0;
        int len = Samples(0.05f);
        for (int i = 0; i < len && at + i < s.Length; i++)
        {
            float t = i / (float)rate;
            // The chirp climbs to 1.6 times f0 over its 0.05 s, for example from 600 Hz to 960 Hz.
            phase += f0 * (1f + 12f * t) / rate;
            // The half-sine window starts at zero and returns close to it, so the droplets do not
            // click.
            s[at + i] += 0.25f * MathF.Sin((float)(phase * Math.Tau)) * MathF.Sin(MathF.PI * i / len);
        }
    }
    return s;
}

static float[] Shatter(int seed)
{
    var rng = new Rng(seed);
    var s = new float[Samples(0.95f)];
    var hp = new OnePole();
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        float n = rng.Noise();
        s[i] = (n - hp.Low(n, 2500f)) * MathF.Exp(-t * 9f) * 0.8f;
    }
    // Glass fragments: many small bright rings at random times.
    for (int k = 0; k < 26; k++)
    {
        // The power bunches the rings near the start: a draw of 0.5 gives about 0.20 s instead of
        // 0.35 s.
        float at = MathF.Pow(rng.Value(), 1.8f) * 0.7f;
        // Arguments are evaluated left to right, so the order of these draws is part of the clip:
        // reordering them changes the output for the same seed.
        Bell(s, Samples(at), 2200f + rng.Value() * 4200f, 0.08f + rng.Value() * 0.12f, 0.15f + 0.25f * rng.Value());
    }
    return s;
}

static float[] WoodBreak(int seed)
{
    var rng = new Rng(seed);
    var s = new float[Samples(0.7f)];
    var hp = new OnePole();
    var body = new Svf();
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)rate;
        float n = rng.Noise();
        // The first crack of the boards giving way, then the box's hollow knock.
        float crack = (n - hp.Low(n, 2500f)) * MathF.Exp(-t * 120f) * 1.4f;
        // The centre jitters between 520 and 580 Hz on every sample, and the high q makes the
        // noise ring like a hollow box. The extra draw also shifts the random values used by the
        // splinters below.
        float knock = body.Band(n, 520f + 60f * rng.Value(), 7f) * MathF.Exp(-t * 22f) * 3f;
        phase += (95f + 60f * MathF.Exp(-t * 30f)) / rate;
        float thump = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 18f) * 0.7f;
        s[i] = crack + knock + thump;
    }
    // Splinters and boards: short resonant knocks at random pitches, thinning out over time.
    for (int k = 0; k < 14; k++)
    {
        // A draw of 0.5 lands at about 0.17 s. The latest start is just under 0.47 s, so each 0.09
        // s knock fits in the clip.
        int at = Samples(0.02f + MathF.Pow(rng.Value(), 1.6f) * 0.45f);
        float freq = 350f + rng.Value() * 1500f;
        float gain = 0.35f + 0.5f * rng.Value();
        float decay = 35f + rng.Value() * 60f;
        // Each knock needs its own filter, as leftover ringing from the previous one would leak
        // into its start.
        var band = new Svf();
        int len = Samples(0.09f);
        for (int i = 0; i < len && at + i < s.Length; i++)
        {
            float t = i / (float)rate;
            s[at + i] += gain * band.Band(rng.Noise(), freq, 9f) * MathF.Exp(-t * decay) * 2.5f;
        }
    }
    return s;
}

static float[] Click()
{
    var s = new float[Samples(0.12f)];
    Bell(s, 0, 1900f, 0.04f, 1f);
    Bell(s, 0, 3800f, 0.02f, 0.3f);
    return s;
}

// ---- music --------------------------------------------------------------------------------

static float[] Music(int seed)
{
    const float bpm = 120f;
    const int bars = 8;
    float beat = 60f / bpm;
    int length = Samples(beat * 4 * bars); // 16 s, a whole number of bars
    // The voices write through this wrapper, so one that runs past the end continues at sample 0
    // instead of being cut.
    var s = new Loop(new float[length]);
    // All snares and hats share this generator. Adding, removing or reordering one of them changes
    // the noise of those that follow.
    var rng = new Rng(seed);

    // I - V - vi - IV, twice; the second pass lifts the melody.
    int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
    int[] roots = [36, 31, 33, 29];
    // Each melody holds 16 eighth notes, two bars, with -1 as a rest. It is played twice over its
    // four bars.
    int[] melodyA = [76, -1, 79, 76, 74, -1, 72, 74, 76, -1, 76, 79, 81, 79, 76, -1];
    int[] melodyB = [79, -1, 81, 79, 76, -1, 74, 76, 79, -1, 81, 84, 83, 81, 79, -1];

    for (int bar = 0; bar < bars; bar++)
    {
        float barStart = bar * 4 * beat;
        int c = bar % 4;
        for (int b = 0; b < 4; b++)
        {
            float t = barStart + b * beat;
            if (b % 2 == 0) Kick(s, Samples(t));
            else Snare(s, Samples(t), rng);
            for (int e = 0; e < 2; e++) Hat(s, Samples(t + e * beat / 2), rng, e == 0 ? 0.12f : 0.2f);
            // Bass on the beat and the off-beat eighth, octave jump on the "and".
            Pluck(s, Samples(t), Midi(roots[c]), beat * 0.45f, 0.55f);
            Pluck(s, Samples(t + beat / 2), Midi(roots[c] + 12), beat * 0.35f, 0.35f);
            // Chord stabs on the off-beats.
            foreach (int note in chords[c]) Stab(s, Samples(t + beat / 2), Midi(note), beat * 0.4f, 0.12f);
        }
        int[] melody = bar < 4 ? melodyA : melodyB;
        for (int k = 0; k < 4; k++)
        {
            // Odd bars read the second half of the melody. In bar 1, k = 2 and h = 1 read entry
            // 13, which melodyA plays at 2 + 5 * 0.25 = 3.25 s.
            int idx = (bar % 2) * 8 + k * 2;
            for (int h = 0; h < 2; h++)
            {
                int note = melody[(idx + h) % melody.Length];
                if (note < 0) continue;
                LoopBell(s, Samples(barStart + (k * 2 + h) * beat / 2), Midi(note), beat * 0.9f, 0.28f);
            }
        }
    }
    // This is the same array the wrapper was given, so no copy is made.
    return s.Data;
}

// ---- voices -------------------------------------------------------------------------------

static void Bell(float[] s, int at, float freq, float seconds, float gain)
{
    if (gain == 0f) return;
    int len = Samples(seconds);
    for (int i = 0; i < len && at + i < s.Length; i++)
    {
        float t = i / (float)rate;
        // A 2 ms attack avoids a click, and the decay scales with the length: any bell has fallen
        // to e^-5, under 1%, when it stops.
        float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 5f / seconds);
        // The second partial sits slightly off the octave, which makes the tone shimmer.
        // Multiplying by t directly works because the frequency is constant.
        s[at + i] += gain * env * (MathF.Sin(MathF.Tau * freq * t) + 0.25f * MathF.Sin(MathF.Tau * 2.01f * freq * t));
    }
}

// Differs from Bell in wrapping through Loop.Add, so no end check is needed, and in using Release,
// because its slower decay still leaves about 2% at the end.
static void LoopBell(Loop s, int at, float freq, float seconds, float gain)
{
    int len = Samples(seconds);
    for (int i = 0; i < len; i++)
    {
        float t = i / (float)rate;
        float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 4f / seconds) * Release(i, len);
        s.Add(at + i, gain * env * (MathF.Sin(MathF.Tau * freq * t) + 0.2f * MathF.Sin(MathF.Tau * 3f * freq * t)));
    }
}

static void Pluck(Loop s, int at, float freq, float seconds, float gain)
{
    int len = Samples(seconds);
    var lp = new OnePole();
    double phase = 0;
    for (int i = 0; i < len; i++)
    {
        float t = i / (float)rate;
        phase += freq / rate;
        float p = (float)(phase - Math.Floor(phase));
        // Folds the ramp into a triangle: p = 0 gives -1, p = 0.5 gives 1.
        float tri = 1f - 4f * MathF.Abs(p - 0.5f);
        float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 6f) * Release(i, len);
        // The sign term mixes in a little square wave for extra harmonics, and the low-pass then
        // rounds the result off.
        s.Add(at + i, gain * env * lp.Low(tri + 0.3f * MathF.Sign(tri), 700f));
    }
}

static void Stab(Loop s, int at, float freq, float seconds, float gain)
{
    int len = Samples(seconds);
    var lp = new OnePole();
    double phase = 0;
    for (int i = 0; i < len; i++)
    {
        float t = i / (float)rate;
        phase += freq / rate;
        float p = (float)(phase - Math.Floor(phase));
        float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t * 9f) * Release(i, len);
        s.Add(at + i, gain * env * lp.Low(2f * p - 1f, 2200f));
    }
}

// A sine dropping quickly from 140 Hz towards 50 Hz; the fast drop makes the beat's attack.
static void Kick(Loop s, int at)
{
    int len = Samples(0.3f);
    double phase = 0;
    for (int i = 0; i < len; i++)
    {
        float t = i / (float)rate;
        phase += (50f + 90f * MathF.Exp(-t * 35f)) / rate;
        float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 12f) * Release(i, len);
        s.Add(at + i, 0.9f * env * MathF.Sin((float)(phase * Math.Tau)));
    }
}

static void Snare(Loop s, int at, Rng rng)
{
    int len = Samples(0.2f);
    var band = new Svf();
    for (int i = 0; i < len; i++)
    {
        float t = i / (float)rate;
        float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 22f) * Release(i, len);
        float tone = 0.3f * MathF.Sin(MathF.Tau * 190f * t);
        s.Add(at + i, 0.45f * env * (band.Band(rng.Noise(), 2200f, 0.7f) + tone));
    }
}

static void Hat(Loop s, int at, Rng rng, float gain)
{
    int len = Samples(0.05f);
    var lp = new OnePole();
    for (int i = 0; i < len; i++)
    {
        float t = i / (float)rate;
        float n = rng.Noise();
        float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * 80f) * Release(i, len);
        // Subtracting the low-passed copy of the same noise value leaves mostly the content above
        // 6 kHz.
        s.Add(at + i, gain * env * (n - lp.Low(n, 6000f)));
    }
}

// Ends every voice at exactly zero so that voices never click when they stop.
static float Release(int i, int len)
{
    // The tail is 10 ms, 441 samples, or a quarter of a shorter voice. Below four samples it is 0,
    // and the first branch then covers every index, so there is no division by zero.
    int tail = Math.Min(len / 4, Samples(0.01f));
    return i < len - tail ? 1f : (len - i) / (float)tail;
}

// ---- common -------------------------------------------------------------------------------

static int Samples(float seconds) => (int)MathF.Round(seconds * rate);

// Note 69 is 440 Hz and 12 steps double the frequency, so 60 gives about 261.6 Hz. The float
// divisor matters, as integer division would drop the steps within an octave.
static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

static void Normalise(float[] s)
{
    float peak = 0f;
    foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
    // A silent or empty clip is left as it is, since the scale would divide by zero.
    if (peak <= 0f) return;
    float k = targetPeak / peak;
    for (int i = 0; i < s.Length; i++) s[i] *= k;
}

// Works in place, and the very first and last samples become zero. In a clip shorter than a fade
// the length checks stop the loops, and where the fades overlap both factors apply.
static void FadeEdges(float[] s, float inSeconds, float outSeconds)
{
    int a = Samples(inSeconds), b = Samples(outSeconds);
    for (int i = 0; i < a && i < s.Length; i++) s[i] *= i / (float)a;
    for (int i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)b;
}

// Overwrites an existing file. BinaryWriter writes little-endian, as WAV requires, and the type of
// each argument sets its width, so the short casts are part of the format.
static void WriteWav(string path, float[] s)
{
    using var w = new BinaryWriter(File.Create(path));
    int data = s.Length * 2;
    // The u8 literals are written as raw bytes; a string would get a length prefix and break the
    // header.
    w.Write("RIFF"u8);
    // The RIFF size leaves out the first 8 bytes: the header takes 44 bytes, so 36 of them count,
    // plus the sample data.
    w.Write(36 + data);
    w.Write("WAVE"u8);
    w.Write("fmt "u8);
    w.Write(16);
    w.Write((short)1);      // PCM
    w.Write((short)1);      // mono
    w.Write(rate);
    w.Write(rate * 2);      // bytes per second
    w.Write((short)2);      // block align
    w.Write((short)16);     // bits per sample
    w.Write("data"u8);
    w.Write(data);
    // Clamping before the cast keeps a value beyond full scale from wrapping to the opposite sign.
    foreach (float v in s) w.Write((short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f));
}

static string FindRepoRoot()
{
    // Climbs from the current directory, not from the script's location, until the solution file
    // is found; Parent is null above the drive root, which ends the search.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Bumpfall.sln"))) return d.FullName;
    }
    throw new InvalidOperationException("Run from inside the repository, or pass the output folder.");
}

/// <summary>A buffer whose writes wrap around, so that tails at the end continue at the start.</summary>
sealed class Loop(float[] data)
{
    public float[] Data { get; } = data;

    /// <summary>
    /// The second modulo handles negative indexes, where % gives a negative result: with length 10,
    /// index -3 maps to 7 and 12 maps to 2.
    /// </summary>
    public void Add(int index, float value) => Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
}

/// <summary>xorshift32: small, fast and the same on every machine.</summary>
sealed class Rng(int seed)
{
    /// <summary>
    /// The multiplication spreads small neighbouring seeds apart. Setting the lowest bit keeps the
    /// state from being zero, which xorshift could never leave.
    /// </summary>
    uint state = (uint)seed * 2654435761u | 1u;

    public float Value()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // The top 24 bits fit a float exactly, so the result runs from 0 to just below 1. Dividing
        // all 32 bits could round up to 1.
        return (state >> 8) / 16777216f;
    }

    public float Noise() => Value() * 2f - 1f;
}

/// <summary>One-pole low-pass.</summary>
sealed class OnePole
{
    /// <summary>
    /// The last output is carried between calls, so an instance serves one signal and must be
    /// called once per sample, in order.
    /// </summary>
    float y;

    public float Low(float x, float cutoff)
    {
        // The share of the gap to the input closed per sample: about 0.12 at 900 Hz. The sample
        // rate is repeated because a class cannot read the top-level constant, so change both
        // together.
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / 44100f);
        y += a * (x - y);
        return y;
    }
}

/// <summary>State-variable filter; stable for cutoffs well below a sixth of the rate.</summary>
sealed class Svf
{
    float low, band;

    /// <summary>
    /// Band and Low both advance the filter, so calling both for one sample would step it twice.
    /// </summary>
    public float Band(float x, float cutoff, float q) { Step(x, cutoff, q); return band; }

    public float Low(float x, float cutoff, float q) { Step(x, cutoff, q); return low; }

    void Step(float x, float cutoff, float q)
    {
        // The cap at 6000 Hz holds f to about 0.83, which keeps the feedback loop stable.
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, 6000f) / 44100f);
        // A higher q means less damping, so a narrower band and longer ringing.
        float damp = 1f / q;
        // The order matters: low uses the previous band, high uses the new low, and band uses the
        // new high. Computing them all from old values would change the response and the
        // stability.
        low += f * band;
        float high = x - low - damp * band;
        band += f * high;
    }
}
