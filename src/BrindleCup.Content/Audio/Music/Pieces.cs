namespace BrindleCup.Content.Audio.Music;

/// <summary>
/// A piece's tempo and length, known without composing it (a clip must know its length before any
/// sample is made), and the composer that writes it out.
/// </summary>
internal sealed record Piece(string Name, double Bpm, int BeatsPerBar, int Bars, Func<Song> Compose)
{
    /// <summary>See <see cref="Song.TopDb"/>.</summary>
    public double TopDb { get; init; }

    /// <summary>See <see cref="Song.Width"/>.</summary>
    public float Width { get; init; } = 1.25f;

    /// <summary>
    /// The bars of the break in the middle (first bar, bar after the last), where the piece changes its
    /// texture so a player going round the loop for minutes hears it turn somewhere, not one verse on repeat.
    /// </summary>
    public (int From, int To) Middle { get; init; }

    public double Seconds => BeatsPerBar * Bars * 60 / Bpm;

    public int Frames(int sampleRate) => (int)Math.Round(Seconds * sampleRate);

    public Song NewSong(double swing = 0.5, uint seed = 1, Synth.Reverb? room = null, Synth.Echo? echo = null) =>
        new(Name, Bpm, BeatsPerBar, Bars) { Swing = swing, Seed = seed, Room = room ?? new Synth.Reverb(), Echo = echo, TopDb = TopDb, Width = Width };
}

/// <summary>The game's music: the menu theme and one piece per environment.</summary>
internal static partial class Pieces
{
    public static readonly Piece Menu = new("menu", 100, 4, 28, ComposeMenu) { Middle = (16, 24) };
    public static readonly Piece Grass = new("grass", 112, 4, 32, ComposeGrass) { Middle = (16, 24) };
    public static readonly Piece Road = new("road", 120, 4, 32, ComposeRoad) { TopDb = 4, Middle = (16, 24) };
    public static readonly Piece Beach = new("beach", 112, 4, 32, ComposeBeach) { TopDb = 4, Middle = (16, 24) };
    public static readonly Piece Snow = new("snow", 104, 3, 40, ComposeSnow) { TopDb = 4, Middle = (16, 24) };
    public static readonly Piece CartoonEnv = new("cartoonenv", 144, 4, 40, ComposeCartoonEnv) { Middle = (24, 32) };

    /// <summary>Environment 1..5 in the game's order: Grass, Road, Beach, Snow, CartoonEnv.</summary>
    public static readonly Piece[] Levels = { Grass, Road, Beach, Snow, CartoonEnv };
}
