namespace Kestrel.Dogs.Content.Breeds;

/// <summary>Where a coat's second colour (and third, for tricolour coats) goes.</summary>
public enum CoatPattern
{
    /// <summary>One colour, a little lighter underneath.</summary>
    Solid,
    /// <summary>A blaze of the second colour on chest, muzzle and paws.</summary>
    WhiteChest,
    /// <summary>The second colour as a saddle over the back.</summary>
    Saddle,
    /// <summary>Round spots of the second colour all over.</summary>
    Spots,
    /// <summary>Saddle of the third colour, white chest, legs and tail tip.</summary>
    Tricolour,
    /// <summary>The second colour as a face mask and on the ears.</summary>
    Mask,
    /// <summary>Tan points of the second colour: brows, muzzle, chest and lower legs.</summary>
    TanPoints,
    /// <summary>The light second colour on the face, underside and tail: the husky's pattern.</summary>
    Husky,
}
