/*
 * Holds a fixed table of web colours for code that wants a shade either as an engine Color or as
 * text. A base shade is typed twice by hand, as a Color field and as an _hexa string constant, and
 * the prefixed aliases further down type the same literals again. Nothing derives one form from
 * another, so changing a shade means editing each copy. No field initialiser reads another field,
 * so the order of declarations has no effect on the values. AllColors collects base fields into a
 * new list on every access, without the yellow, white and gray families, and Random draws from
 * such a list, so each use of Random builds the list again.
 */
using engine;

namespace voskador.core;

/// <summary>
/// The named colours of the web standard, by family, as colours (bytes / 255, opaque) and as "#RRGGBB" texts,
/// with family-prefixed aliases.
/// </summary>
public static class HtmlColors
{
    // red
    public static readonly Color indianred = new(205 / 255f, 92 / 255f, 92 / 255f, 1f);
    /// <summary>
    /// A const is copied into the code that uses it at compile time, so another assembly keeps the
    /// old text until it is rebuilt, while the matching Color field is read at run time. Being
    /// const also lets the text stand in attribute arguments, case labels and default parameter
    /// values, which a static readonly field cannot do.
    /// </summary>
    public const string indianred_hexa = "#CD5C5C";
    /// <summary>
    /// The f in 255f makes this a floating-point division: 240 / 255f is about 0.941 and 128 / 255f
    /// about 0.502. With two ints the quotient would be cut to 0 for every byte below 255.
    /// </summary>
    public static readonly Color lightcoral = new(240 / 255f, 128 / 255f, 128 / 255f, 1f);
    /// <summary>
    /// Each channel takes two hexadecimal digits: 240 is 15 * 16 + 0, hence F0, and 128 is 8 * 16 +
    /// 0, hence 80. The same sum checks any field against its text after an edit.
    /// </summary>
    public const string lightcoral_hexa = "#F08080";
    public static readonly Color salmon = new(250 / 255f, 128 / 255f, 114 / 255f, 1f);
    /// <summary>
    /// The text has six digits and so carries no alpha; the 1f of the Color field has no
    /// counterpart here. The digits are upper case throughout the table, so an ordinal comparison
    /// with lower-case input such as "#fa8072" does not match.
    /// </summary>
    public const string salmon_hexa = "#FA8072";
    /// <summary>
    /// A dark shade is not a scaled copy of its base. Against salmon, red falls from 250 to 233,
    /// but green rises from 128 to 150 and blue from 114 to 122, so such a variant has to be looked
    /// up and cannot be computed from the base.
    /// </summary>
    public static readonly Color darksalmon = new(233 / 255f, 150 / 255f, 122 / 255f, 1f);
    public const string darksalmon_hexa = "#E9967A";
    /// <summary>
    /// Has the same blue as darksalmon, 122, and differs in red and green: 255 against 233 and 160
    /// against 150.
    /// </summary>
    public static readonly Color lightsalmon = new(255 / 255f, 160 / 255f, 122 / 255f, 1f);
    public const string lightsalmon_hexa = "#FFA07A";
    public static readonly Color crimson = new(220 / 255f, 20 / 255f, 60 / 255f, 1f);
    /// <summary>
    /// Worked through: 220 is 13 * 16 + 12, giving DC; 20 is 1 * 16 + 4, giving 14; 60 is 3 * 16 +
    /// 12, giving 3C.
    /// </summary>
    public const string crimson_hexa = "#DC143C";
    /// <summary>
    /// The end points are exact: 255 / 255f is 1 and 0 / 255f is 0, so this equals (1, 0, 0, 1)
    /// with no rounding. Values in between are rounded to the nearest float, so compare those with
    /// a tolerance when the other side was calculated differently.
    /// </summary>
    public static readonly Color red = new(255 / 255f, 0 / 255f, 0 / 255f, 1f);
    /// <summary>
    /// Red has no prefixed alias; the red_ group covers the other shades of the family, so this
    /// constant and the field above are the names to use.
    /// </summary>
    public const string red_hexa = "#FF0000";
    public static readonly Color firebrick = new(178 / 255f, 34 / 255f, 34 / 255f, 1f);
    public const string firebrick_hexa = "#B22222";
    /// <summary>
    /// Maroon, at 128, 0, 0, is darker still but is filed under brown, so in AllColors it comes at
    /// the very end and not next to this one.
    /// </summary>
    public static readonly Color darkred = new(139 / 255f, 0 / 255f, 0 / 255f, 1f);
    public const string darkred_hexa = "#8B0000";
    // pink
    public static readonly Color pink = new(255 / 255f, 192 / 255f, 203 / 255f, 1f);
    /// <summary>
    /// An alias of this text exists as pink_pink_hexa, but there is no Color under that prefixed
    /// name; the plain field pink serves for that.
    /// </summary>
    public const string pink_hexa = "#FFC0CB";
    /// <summary>
    /// Despite the name, green and blue are each 10 lower than in pink (182 against 192, 193
    /// against 203), which makes this the slightly stronger pink of the two.
    /// </summary>
    public static readonly Color lightpink = new(255 / 255f, 182 / 255f, 193 / 255f, 1f);
    public const string lightpink_hexa = "#FFB6C1";
    public static readonly Color hotpink = new(255 / 255f, 105 / 255f, 180 / 255f, 1f);
    public const string hotpink_hexa = "#FF69B4";
    /// <summary>
    /// Red stays at 255 from pink through lightpink and hotpink to this shade, while green drops
    /// 192, 182, 105, 20; the falling green is what deepens the colour.
    /// </summary>
    public static readonly Color deeppink = new(255 / 255f, 20 / 255f, 147 / 255f, 1f);
    public const string deeppink_hexa = "#FF1493";
    /// <summary>
    /// Filed under pink although the name says violet and red, so its alias is pink_mediumvioletred
    /// and it sits among the pinks in AllColors.
    /// </summary>
    public static readonly Color mediumvioletred = new(199 / 255f, 21 / 255f, 133 / 255f, 1f);
    public const string mediumvioletred_hexa = "#C71585";
    public static readonly Color palevioletred = new(219 / 255f, 112 / 255f, 147 / 255f, 1f);
    public const string palevioletred_hexa = "#DB7093";
    // orange
    public static readonly Color coral = new(255 / 255f, 127 / 255f, 80 / 255f, 1f);
    /// <summary>
    /// Coral belongs to orange while lightcoral belongs to red, so the aliases are orange_coral and
    /// red_lightcoral; the family cannot be told from the last part of a name.
    /// </summary>
    public const string coral_hexa = "#FF7F50";
    public static readonly Color tomato = new(255 / 255f, 99 / 255f, 71 / 255f, 1f);
    public const string tomato_hexa = "#FF6347";
    /// <summary>
    /// This shade, darkorange and orange share red 255 and blue 0 and differ only in green: 69,
    /// 140, 165. Raising green moves the hue from red towards yellow, and gold (215) and yellow
    /// (255) carry on the same series in the next family.
    /// </summary>
    public static readonly Color orangered = new(255 / 255f, 69 / 255f, 0 / 255f, 1f);
    public const string orangered_hexa = "#FF4500";
    public static readonly Color darkorange = new(255 / 255f, 140 / 255f, 0 / 255f, 1f);
    public const string darkorange_hexa = "#FF8C00";
    public static readonly Color orange = new(255 / 255f, 165 / 255f, 0 / 255f, 1f);
    /// <summary>
    /// The last orange, and the last shade before AllColors jumps to purple, because the yellow
    /// family that follows here is left out of that list.
    /// </summary>
    public const string orange_hexa = "#FFA500";
    // yellow
    public static readonly Color gold = new(255 / 255f, 215 / 255f, 0 / 255f, 1f);
    /// <summary>
    /// Like the rest of the yellow family, gold is absent from AllColors, so Random never takes it
    /// from there. Adding the family to that list would shift the index of every entry placed after
    /// it and change which colour a given random draw returns.
    /// </summary>
    public const string gold_hexa = "#FFD700";
    public static readonly Color yellow = new(255 / 255f, 255 / 255f, 0 / 255f, 1f);
    /// <summary>
    /// Red and green at full strength with no blue make yellow, hence FF, FF, 00. There is no
    /// prefixed alias for it.
    /// </summary>
    public const string yellow_hexa = "#FFFF00";
    public static readonly Color lightyellow = new(255 / 255f, 255 / 255f, 224 / 255f, 1f);
    /// <summary>
    /// The only text for this shade: the alias yellow_lightyellow exists as a Color alone, so code
    /// that works with the prefixed names still takes the string from here.
    /// </summary>
    public const string lightyellow_hexa = "#FFFFE0";
    public static readonly Color lemonchiffon = new(255 / 255f, 250 / 255f, 205 / 255f, 1f);
    public const string lemonchiffon_hexa = "#FFFACD";
    /// <summary>
    /// Red and green are equal at 250 and only blue is lower, at 210, so this is a pale yellow with
    /// no lean towards orange or green.
    /// </summary>
    public static readonly Color lightgoldenrodyellow = new(250 / 255f, 250 / 255f, 210 / 255f, 1f);
    public const string lightgoldenrodyellow_hexa = "#FAFAD2";
    public static readonly Color papayawhip = new(255 / 255f, 239 / 255f, 213 / 255f, 1f);
    public const string papayawhip_hexa = "#FFEFD5";
    /// <summary>
    /// Moccasin, bisque (brown family) and mistyrose (white family) share red 255 and green 228 and
    /// differ only in blue: 181, 196, 225. A typing slip in the last number therefore turns one
    /// named shade into another.
    /// </summary>
    public static readonly Color moccasin = new(255 / 255f, 228 / 255f, 181 / 255f, 1f);
    public const string moccasin_hexa = "#FFE4B5";
    public static readonly Color peachpuff = new(255 / 255f, 218 / 255f, 185 / 255f, 1f);
    public const string peachpuff_hexa = "#FFDAB9";
    public static readonly Color palegoldenrod = new(238 / 255f, 232 / 255f, 170 / 255f, 1f);
    /// <summary>
    /// 238 is 14 * 16 + 14, giving EE; 232 is 14 * 16 + 8, giving E8; 170 is 10 * 16 + 10, giving
    /// AA.
    /// </summary>
    public const string palegoldenrod_hexa = "#EEE8AA";
    public static readonly Color khaki = new(240 / 255f, 230 / 255f, 140 / 255f, 1f);
    public const string khaki_hexa = "#F0E68C";
    /// <summary>
    /// Khaki with every channel lowered, from 240, 230, 140 to 189, 183, 107. The drop is a little
    /// over a fifth in each, so here the dark variant does stay close to the hue of its base.
    /// </summary>
    public static readonly Color darkkhaki = new(189 / 255f, 183 / 255f, 107 / 255f, 1f);
    public const string darkkhaki_hexa = "#BDB76B";
    // purple
    public static readonly Color lavender = new(230 / 255f, 230 / 255f, 250 / 255f, 1f);
    /// <summary>
    /// Lavender opens the purple family, which follows orange directly in AllColors. Lavenderblush
    /// is not related to it in this table: that one is filed under white.
    /// </summary>
    public const string lavender_hexa = "#E6E6FA";
    /// <summary>
    /// Red and blue are equal here and in plum, violet and fuchsia, and the gap down to green sets
    /// how strong the purple looks: 216 - 191 = 25 for thistle, then 61, 108 and 255 for the
    /// others.
    /// </summary>
    public static readonly Color thistle = new(216 / 255f, 191 / 255f, 216 / 255f, 1f);
    public const string thistle_hexa = "#D8BFD8";
    public static readonly Color plum = new(221 / 255f, 160 / 255f, 221 / 255f, 1f);
    public const string plum_hexa = "#DDA0DD";
    public static readonly Color violet = new(238 / 255f, 130 / 255f, 238 / 255f, 1f);
    public const string violet_hexa = "#EE82EE";
    public static readonly Color orchid = new(218 / 255f, 112 / 255f, 214 / 255f, 1f);
    public const string orchid_hexa = "#DA70D6";
    /// <summary>
    /// Fuchsia and magenta are two names for one value, 255, 0, 255. Both stand in AllColors, so
    /// the value occurs there twice, and a dictionary keyed by colour and filled from that list
    /// would meet a duplicate key.
    /// </summary>
    public static readonly Color fuchsia = new(255 / 255f, 0 / 255f, 255 / 255f, 1f);
    public const string fuchsia_hexa = "#FF00FF";
    public static readonly Color magenta = new(255 / 255f, 0 / 255f, 255 / 255f, 1f);
    /// <summary>
    /// The same string as fuchsia_hexa, so a switch cannot have both constants as case labels: the
    /// compiler rejects the repeated value.
    /// </summary>
    public const string magenta_hexa = "#FF00FF";
    public static readonly Color mediumorchid = new(186 / 255f, 85 / 255f, 211 / 255f, 1f);
    public const string mediumorchid_hexa = "#BA55D3";
    public static readonly Color mediumpurple = new(147 / 255f, 112 / 255f, 219 / 255f, 1f);
    public const string mediumpurple_hexa = "#9370DB";
    /// <summary>
    /// The three channels fall on round fractions: 102 / 255 is 0.4, 51 / 255 is 0.2 and 153 / 255
    /// is 0.6.
    /// </summary>
    public static readonly Color rebeccapurple = new(102 / 255f, 51 / 255f, 153 / 255f, 1f);
    public const string rebeccapurple_hexa = "#663399";
    /// <summary>
    /// Blue is the strongest channel, 226 against 138 for red, yet the shade is filed under purple
    /// and its alias is purple_blueviolet.
    /// </summary>
    public static readonly Color blueviolet = new(138 / 255f, 43 / 255f, 226 / 255f, 1f);
    public const string blueviolet_hexa = "#8A2BE2";
    public static readonly Color darkviolet = new(148 / 255f, 0 / 255f, 211 / 255f, 1f);
    public const string darkviolet_hexa = "#9400D3";
    public static readonly Color darkorchid = new(153 / 255f, 50 / 255f, 204 / 255f, 1f);
    public const string darkorchid_hexa = "#9932CC";
    /// <summary>
    /// Magenta with both lit channels lowered from 255 to 139, about 0.545. Purple goes on to 128,
    /// only 11 steps lower, so the two are easily confused on screen.
    /// </summary>
    public static readonly Color darkmagenta = new(139 / 255f, 0 / 255f, 139 / 255f, 1f);
    public const string darkmagenta_hexa = "#8B008B";
    public static readonly Color purple = new(128 / 255f, 0 / 255f, 128 / 255f, 1f);
    /// <summary>
    /// Here 128 becomes 80 in hexadecimal, and as a Color it is about 0.502, not exactly 0.5; a
    /// colour built with 0.5f therefore does not equal this one.
    /// </summary>
    public const string purple_hexa = "#800080";
    public static readonly Color indigo = new(75 / 255f, 0 / 255f, 130 / 255f, 1f);
    /// <summary>
    /// Zero is written as two digits, 00. Dropping one would shorten the text to five digits and
    /// break the fixed positions of red, green and blue.
    /// </summary>
    public const string indigo_hexa = "#4B0082";
    // green
    public static readonly Color greenyellow = new(173 / 255f, 255 / 255f, 47 / 255f, 1f);
    public const string greenyellow_hexa = "#ADFF2F";
    /// <summary>
    /// Red is 127 here, 7F and about 0.498, one step below the 128 used in green, olive and purple.
    /// Lawngreen, at 124, 252, 0, is just 3 steps lower in red and green, so the two look nearly
    /// alike.
    /// </summary>
    public static readonly Color chartreuse = new(127 / 255f, 255 / 255f, 0 / 255f, 1f);
    public const string chartreuse_hexa = "#7FFF00";
    public static readonly Color lawngreen = new(124 / 255f, 252 / 255f, 0 / 255f, 1f);
    public const string lawngreen_hexa = "#7CFC00";
    /// <summary>
    /// This is the full-strength green, 0, 255, 0. The field called green is only 128, so code that
    /// wants the pure green channel needs lime.
    /// </summary>
    public static readonly Color lime = new(0 / 255f, 255 / 255f, 0 / 255f, 1f);
    public const string lime_hexa = "#00FF00";
    public static readonly Color limegreen = new(50 / 255f, 205 / 255f, 50 / 255f, 1f);
    public const string limegreen_hexa = "#32CD32";
    /// <summary>
    /// Red and blue are equal at 152 under a green of 251, giving a pure green mixed with white.
    /// Lightgreen is built the same way from 144, 238, 144 and is the slightly darker one.
    /// </summary>
    public static readonly Color palegreen = new(152 / 255f, 251 / 255f, 152 / 255f, 1f);
    public const string palegreen_hexa = "#98FB98";
    public static readonly Color lightgreen = new(144 / 255f, 238 / 255f, 144 / 255f, 1f);
    public const string lightgreen_hexa = "#90EE90";
    /// <summary>
    /// Compared with springgreen it has 5 less green (250 against 255) and 27 more blue (154
    /// against 127), so it leans further towards cyan.
    /// </summary>
    public static readonly Color mediumspringgreen = new(0 / 255f, 250 / 255f, 154 / 255f, 1f);
    public const string mediumspringgreen_hexa = "#00FA9A";
    public static readonly Color springgreen = new(0 / 255f, 255 / 255f, 127 / 255f, 1f);
    public const string springgreen_hexa = "#00FF7F";
    public static readonly Color mediumseagreen = new(60 / 255f, 179 / 255f, 113 / 255f, 1f);
    public const string mediumseagreen_hexa = "#3CB371";
    public static readonly Color seagreen = new(46 / 255f, 139 / 255f, 87 / 255f, 1f);
    public const string seagreen_hexa = "#2E8B57";
    public static readonly Color forestgreen = new(34 / 255f, 139 / 255f, 34 / 255f, 1f);
    public const string forestgreen_hexa = "#228B22";
    /// <summary>
    /// Half-strength green, 128 / 255f or about 0.502, which differs from engines and tools where
    /// green means the full channel; lime is that colour here. It has no green_ alias.
    /// </summary>
    public static readonly Color green = new(0 / 255f, 128 / 255f, 0 / 255f, 1f);
    public const string green_hexa = "#008000";
    public static readonly Color darkgreen = new(0 / 255f, 100 / 255f, 0 / 255f, 1f);
    /// <summary>
    /// Decimal 100 is 6 * 16 + 4, so the text reads 64. The digits of the field must not be copied
    /// into the string as they are: "#010000" or "#001000" would be another colour.
    /// </summary>
    public const string darkgreen_hexa = "#006400";
    public static readonly Color yellowgreen = new(154 / 255f, 205 / 255f, 50 / 255f, 1f);
    public const string yellowgreen_hexa = "#9ACD32";
    public static readonly Color olivedrab = new(107 / 255f, 142 / 255f, 35 / 255f, 1f);
    /// <summary>
    /// 107 is 6 * 16 + 11, giving 6B; 142 is 8 * 16 + 14, giving 8E; 35 is 2 * 16 + 3, giving 23.
    /// </summary>
    public const string olivedrab_hexa = "#6B8E23";
    /// <summary>
    /// Equal red and green with no blue is yellow at half strength, but the shade is filed under
    /// green. It is therefore in AllColors, while yellow itself is not.
    /// </summary>
    public static readonly Color olive = new(128 / 255f, 128 / 255f, 0 / 255f, 1f);
    public const string olive_hexa = "#808000";
    public static readonly Color darkolivegreen = new(85 / 255f, 107 / 255f, 47 / 255f, 1f);
    public const string darkolivegreen_hexa = "#556B2F";
    /// <summary>
    /// Filed under green, whereas aquamarine is under blue. Its channels are about four fifths of
    /// that shade: 127, 255, 212 times 0.8 gives roughly 102, 204, 170, against 102, 205, 170 here.
    /// </summary>
    public static readonly Color mediumaquamarine = new(102 / 255f, 205 / 255f, 170 / 255f, 1f);
    public const string mediumaquamarine_hexa = "#66CDAA";
    public static readonly Color darkseagreen = new(143 / 255f, 188 / 255f, 143 / 255f, 1f);
    public const string darkseagreen_hexa = "#8FBC8F";
    public static readonly Color lightseagreen = new(32 / 255f, 178 / 255f, 170 / 255f, 1f);
    public const string lightseagreen_hexa = "#20B2AA";
    /// <summary>
    /// Darkcyan and teal have equal green and blue and count as green, while cyan, the same hue at
    /// full strength, counts as blue. Look for the aliases under green_darkcyan and green_teal.
    /// </summary>
    public static readonly Color darkcyan = new(0 / 255f, 139 / 255f, 139 / 255f, 1f);
    public const string darkcyan_hexa = "#008B8B";
    public static readonly Color teal = new(0 / 255f, 128 / 255f, 128 / 255f, 1f);
    /// <summary>
    /// The last green in this table and also in AllColors, where green comes after blue although it
    /// is declared before it here. An index worked out from the declaration order would point at
    /// the wrong entry.
    /// </summary>
    public const string teal_hexa = "#008080";
    // blue
    public static readonly Color aqua = new(0 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string aqua_hexa = "#00FFFF";
    /// <summary>
    /// The same value as aqua, 0, 255, 255. Both names are in AllColors, so this colour fills two
    /// places in the list that Random draws from.
    /// </summary>
    public static readonly Color cyan = new(0 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string cyan_hexa = "#00FFFF";
    /// <summary>
    /// Cyan with red raised from 0 to 224 while green and blue stay at 255; lifting the missing
    /// channel mixes in white and lightens the shade without changing its hue.
    /// </summary>
    public static readonly Color lightcyan = new(224 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string lightcyan_hexa = "#E0FFFF";
    public static readonly Color paleturquoise = new(175 / 255f, 238 / 255f, 238 / 255f, 1f);
    public const string paleturquoise_hexa = "#AFEEEE";
    public static readonly Color aquamarine = new(127 / 255f, 255 / 255f, 212 / 255f, 1f);
    public const string aquamarine_hexa = "#7FFFD4";
    public static readonly Color turquoise = new(64 / 255f, 224 / 255f, 208 / 255f, 1f);
    public const string turquoise_hexa = "#40E0D0";
    public static readonly Color mediumturquoise = new(72 / 255f, 209 / 255f, 204 / 255f, 1f);
    /// <summary>
    /// 72 is 4 * 16 + 8, giving 48; 209 is 13 * 16 + 1, giving D1; 204 is 12 * 16 + 12, giving CC.
    /// </summary>
    public const string mediumturquoise_hexa = "#48D1CC";
    public static readonly Color darkturquoise = new(0 / 255f, 206 / 255f, 209 / 255f, 1f);
    public const string darkturquoise_hexa = "#00CED1";
    public static readonly Color cadetblue = new(95 / 255f, 158 / 255f, 160 / 255f, 1f);
    public const string cadetblue_hexa = "#5F9EA0";
    public static readonly Color steelblue = new(70 / 255f, 130 / 255f, 180 / 255f, 1f);
    public const string steelblue_hexa = "#4682B4";
    public static readonly Color lightsteelblue = new(176 / 255f, 196 / 255f, 222 / 255f, 1f);
    public const string lightsteelblue_hexa = "#B0C4DE";
    /// <summary>
    /// Very near to lightblue: blue is 230 in both, and red and green differ by 3 and 8 (176
    /// against 173, 224 against 216).
    /// </summary>
    public static readonly Color powderblue = new(176 / 255f, 224 / 255f, 230 / 255f, 1f);
    public const string powderblue_hexa = "#B0E0E6";
    public static readonly Color lightblue = new(173 / 255f, 216 / 255f, 230 / 255f, 1f);
    public const string lightblue_hexa = "#ADD8E6";
    public static readonly Color skyblue = new(135 / 255f, 206 / 255f, 235 / 255f, 1f);
    public const string skyblue_hexa = "#87CEEB";
    /// <summary>
    /// Differs from skyblue only in blue, 250 against 235, so the two texts differ only in their
    /// last two digits, FA against EB.
    /// </summary>
    public static readonly Color lightskyblue = new(135 / 255f, 206 / 255f, 250 / 255f, 1f);
    public const string lightskyblue_hexa = "#87CEFA";
    public static readonly Color deepskyblue = new(0 / 255f, 191 / 255f, 255 / 255f, 1f);
    public const string deepskyblue_hexa = "#00BFFF";
    public static readonly Color dodgerblue = new(30 / 255f, 144 / 255f, 255 / 255f, 1f);
    public const string dodgerblue_hexa = "#1E90FF";
    public static readonly Color cornflowerblue = new(100 / 255f, 149 / 255f, 237 / 255f, 1f);
    public const string cornflowerblue_hexa = "#6495ED";
    public static readonly Color mediumslateblue = new(123 / 255f, 104 / 255f, 238 / 255f, 1f);
    /// <summary>
    /// The alias of this text is purple_mediumslateblue_hexa, while the alias of the Color is
    /// blue_mediumslateblue; the two forms carry different prefixes.
    /// </summary>
    public const string mediumslateblue_hexa = "#7B68EE";
    public static readonly Color royalblue = new(65 / 255f, 105 / 255f, 225 / 255f, 1f);
    public const string royalblue_hexa = "#4169E1";
    /// <summary>
    /// Blue, mediumblue, darkblue and navy light the blue channel alone, at 255, 205, 139 and 128,
    /// or about 1, 0.804, 0.545 and 0.502. The last two are 11 steps apart and hard to tell from
    /// each other.
    /// </summary>
    public static readonly Color blue = new(0 / 255f, 0 / 255f, 255 / 255f, 1f);
    public const string blue_hexa = "#0000FF";
    public static readonly Color mediumblue = new(0 / 255f, 0 / 255f, 205 / 255f, 1f);
    public const string mediumblue_hexa = "#0000CD";
    public static readonly Color darkblue = new(0 / 255f, 0 / 255f, 139 / 255f, 1f);
    public const string darkblue_hexa = "#00008B";
    public static readonly Color navy = new(0 / 255f, 0 / 255f, 128 / 255f, 1f);
    public const string navy_hexa = "#000080";
    /// <summary>
    /// Unlike navy, red and green are not zero but 25 each, so the shade is a little grayed; blue
    /// is lower as well, 112 against 128.
    /// </summary>
    public static readonly Color midnightblue = new(25 / 255f, 25 / 255f, 112 / 255f, 1f);
    public const string midnightblue_hexa = "#191970";
    public static readonly Color slateblue = new(106 / 255f, 90 / 255f, 205 / 255f, 1f);
    /// <summary>
    /// In the alias groups the Color of this shade is blue_blue_slateblue and the text is
    /// purple_slateblue_hexa, so neither is found by adding blue_ to the plain name.
    /// </summary>
    public const string slateblue_hexa = "#6A5ACD";
    public static readonly Color darkslateblue = new(72 / 255f, 61 / 255f, 139 / 255f, 1f);
    public const string darkslateblue_hexa = "#483D8B";
    // brown
    public static readonly Color cornsilk = new(255 / 255f, 248 / 255f, 220 / 255f, 1f);
    /// <summary>
    /// The brown family starts with pale creams such as this one, 255, 248, 220, and ends with
    /// maroon. As the family is in AllColors, Random can return near-white colours even though the
    /// white family is left out.
    /// </summary>
    public const string cornsilk_hexa = "#FFF8DC";
    public static readonly Color blanchedalmond = new(255 / 255f, 235 / 255f, 205 / 255f, 1f);
    public const string blanchedalmond_hexa = "#FFEBCD";
    public static readonly Color bisque = new(255 / 255f, 228 / 255f, 196 / 255f, 1f);
    public const string bisque_hexa = "#FFE4C4";
    public static readonly Color navajowhite = new(255 / 255f, 222 / 255f, 173 / 255f, 1f);
    public const string navajowhite_hexa = "#FFDEAD";
    /// <summary>
    /// From wheat through burlywood to tan the channels keep the order red, green, blue from high
    /// to low: 245, 222, 179, then 222, 184, 135, then 210, 180, 140.
    /// </summary>
    public static readonly Color wheat = new(245 / 255f, 222 / 255f, 179 / 255f, 1f);
    public const string wheat_hexa = "#F5DEB3";
    public static readonly Color burlywood = new(222 / 255f, 184 / 255f, 135 / 255f, 1f);
    public const string burlywood_hexa = "#DEB887";
    public static readonly Color tan = new(210 / 255f, 180 / 255f, 140 / 255f, 1f);
    public const string tan_hexa = "#D2B48C";
    /// <summary>
    /// Green and blue are equal at 143 with red higher at 188, so this is a grayed red and not a
    /// yellowish brown like its neighbours.
    /// </summary>
    public static readonly Color rosybrown = new(188 / 255f, 143 / 255f, 143 / 255f, 1f);
    public const string rosybrown_hexa = "#BC8F8F";
    public static readonly Color sandybrown = new(244 / 255f, 164 / 255f, 96 / 255f, 1f);
    public const string sandybrown_hexa = "#F4A460";
    public static readonly Color goldenrod = new(218 / 255f, 165 / 255f, 32 / 255f, 1f);
    public const string goldenrod_hexa = "#DAA520";
    public static readonly Color darkgoldenrod = new(184 / 255f, 134 / 255f, 11 / 255f, 1f);
    /// <summary>
    /// Blue is 11, a single hexadecimal digit, so it is padded to 0B. Without the zero the text
    /// would have five digits and no longer follow the two-per-channel layout.
    /// </summary>
    public const string darkgoldenrod_hexa = "#B8860B";
    public static readonly Color peru = new(205 / 255f, 133 / 255f, 63 / 255f, 1f);
    public const string peru_hexa = "#CD853F";
    public static readonly Color chocolate = new(210 / 255f, 105 / 255f, 30 / 255f, 1f);
    public const string chocolate_hexa = "#D2691E";
    public static readonly Color saddlebrown = new(139 / 255f, 69 / 255f, 19 / 255f, 1f);
    public const string saddlebrown_hexa = "#8B4513";
    public static readonly Color sienna = new(160 / 255f, 82 / 255f, 45 / 255f, 1f);
    public const string sienna_hexa = "#A0522D";
    /// <summary>
    /// A dark red by its numbers, 165, 42, 42, close to firebrick at 178, 34, 34 in the red family.
    /// It has no brown_ alias.
    /// </summary>
    public static readonly Color brown = new(165 / 255f, 42 / 255f, 42 / 255f, 1f);
    public const string brown_hexa = "#A52A2A";
    /// <summary>
    /// Red alone at half strength. It is the final entry of AllColors, so a shade added after it
    /// there leaves the index of every existing entry unchanged.
    /// </summary>
    public static readonly Color maroon = new(128 / 255f, 0 / 255f, 0 / 255f, 1f);
    public const string maroon_hexa = "#800000";
    // white
    public static readonly Color white = new(255 / 255f, 255 / 255f, 255 / 255f, 1f);
    /// <summary>
    /// White begins a family that AllColors leaves out, so Random does not take pure white from
    /// there. It has no white_ alias either.
    /// </summary>
    public const string white_hexa = "#FFFFFF";
    public static readonly Color snow = new(255 / 255f, 250 / 255f, 250 / 255f, 1f);
    public const string snow_hexa = "#FFFAFA";
    /// <summary>
    /// Honeydew, azure and ivory each mix the levels 255 and 240: green alone stays high here,
    /// green and blue in azure, red and green in ivory. That gives a faint green, cyan and yellow
    /// tint.
    /// </summary>
    public static readonly Color honeydew = new(240 / 255f, 255 / 255f, 240 / 255f, 1f);
    public const string honeydew_hexa = "#F0FFF0";
    public static readonly Color mintcream = new(245 / 255f, 255 / 255f, 250 / 255f, 1f);
    public const string mintcream_hexa = "#F5FFFA";
    public static readonly Color azure = new(240 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string azure_hexa = "#F0FFFF";
    public static readonly Color aliceblue = new(240 / 255f, 248 / 255f, 255 / 255f, 1f);
    public const string aliceblue_hexa = "#F0F8FF";
    public static readonly Color ghostwhite = new(248 / 255f, 248 / 255f, 255 / 255f, 1f);
    public const string ghostwhite_hexa = "#F8F8FF";
    /// <summary>
    /// All three channels are equal, so this is a neutral gray by its numbers, filed under white
    /// because it is so light; gainsboro, at 220, is the next neutral step and opens the gray
    /// family.
    /// </summary>
    public static readonly Color whitesmoke = new(245 / 255f, 245 / 255f, 245 / 255f, 1f);
    public const string whitesmoke_hexa = "#F5F5F5";
    public static readonly Color seashell = new(255 / 255f, 245 / 255f, 238 / 255f, 1f);
    public const string seashell_hexa = "#FFF5EE";
    public static readonly Color beige = new(245 / 255f, 245 / 255f, 220 / 255f, 1f);
    public const string beige_hexa = "#F5F5DC";
    public static readonly Color oldlace = new(253 / 255f, 245 / 255f, 230 / 255f, 1f);
    public const string oldlace_hexa = "#FDF5E6";
    public static readonly Color floralwhite = new(255 / 255f, 250 / 255f, 240 / 255f, 1f);
    public const string floralwhite_hexa = "#FFFAF0";
    public static readonly Color ivory = new(255 / 255f, 255 / 255f, 240 / 255f, 1f);
    public const string ivory_hexa = "#FFFFF0";
    public static readonly Color antiquewhite = new(250 / 255f, 235 / 255f, 215 / 255f, 1f);
    public const string antiquewhite_hexa = "#FAEBD7";
    public static readonly Color linen = new(250 / 255f, 240 / 255f, 230 / 255f, 1f);
    public const string linen_hexa = "#FAF0E6";
    /// <summary>
    /// Filed under white, not with lavender in the purple family, so it is missing from AllColors
    /// while lavender is present.
    /// </summary>
    public static readonly Color lavenderblush = new(255 / 255f, 240 / 255f, 245 / 255f, 1f);
    public const string lavenderblush_hexa = "#FFF0F5";
    public static readonly Color mistyrose = new(255 / 255f, 228 / 255f, 225 / 255f, 1f);
    public const string mistyrose_hexa = "#FFE4E1";
    // gray
    public static readonly Color gainsboro = new(220 / 255f, 220 / 255f, 220 / 255f, 1f);
    /// <summary>
    /// The gray family is also outside AllColors. In most of its shades the three channels are
    /// equal, which shows in the text as one pair repeated, here DC three times.
    /// </summary>
    public const string gainsboro_hexa = "#DCDCDC";
    public static readonly Color lightgray = new(211 / 255f, 211 / 255f, 211 / 255f, 1f);
    public const string lightgray_hexa = "#D3D3D3";
    public static readonly Color silver = new(192 / 255f, 192 / 255f, 192 / 255f, 1f);
    public const string silver_hexa = "#C0C0C0";
    /// <summary>
    /// Darkgray, at 169, is lighter than gray, at 128. From light to dark the neutral shades run
    /// lightgray 211, silver 192, darkgray 169, gray 128, dimgray 105, so do not pick one by the
    /// word dark.
    /// </summary>
    public static readonly Color darkgray = new(169 / 255f, 169 / 255f, 169 / 255f, 1f);
    public const string darkgray_hexa = "#A9A9A9";
    public static readonly Color gray = new(128 / 255f, 128 / 255f, 128 / 255f, 1f);
    public const string gray_hexa = "#808080";
    public static readonly Color dimgray = new(105 / 255f, 105 / 255f, 105 / 255f, 1f);
    public const string dimgray_hexa = "#696969";
    /// <summary>
    /// The slate shades are not neutral: blue is highest and red lowest, 119, 136, 153 here, in
    /// even steps of 17, which makes the text read 77, 88, 99.
    /// </summary>
    public static readonly Color lightslategray = new(119 / 255f, 136 / 255f, 153 / 255f, 1f);
    public const string lightslategray_hexa = "#778899";
    public static readonly Color slategray = new(112 / 255f, 128 / 255f, 144 / 255f, 1f);
    public const string slategray_hexa = "#708090";
    public static readonly Color darkslategray = new(47 / 255f, 79 / 255f, 79 / 255f, 1f);
    public const string darkslategray_hexa = "#2F4F4F";
    /// <summary>
    /// The colour channels are all 0 but alpha is 1, so this is opaque black and not a transparent
    /// colour.
    /// </summary>
    public static readonly Color black = new(0 / 255f, 0 / 255f, 0 / 255f, 1f);
    public const string black_hexa = "#000000";
    // red aliases
    public static readonly Color red_indianred = new(205 / 255f, 92 / 255f, 92 / 255f, 1f);
    /// <summary>
    /// From here on the aliases hold their own literals and do not refer to the base fields.
    /// Changing red in indianred from 205 to 204, for example, would leave red_indianred at 205 /
    /// 255f and this text at CD.
    /// </summary>
    public const string red_indianred_hexa = "#CD5C5C";
    public static readonly Color red_lightcoral = new(240 / 255f, 128 / 255f, 128 / 255f, 1f);
    public const string red_lightcoral_hexa = "#F08080";
    public static readonly Color red_salmon = new(250 / 255f, 128 / 255f, 114 / 255f, 1f);
    public const string red_salmon_hexa = "#FA8072";
    public static readonly Color red_darksalmon = new(233 / 255f, 150 / 255f, 122 / 255f, 1f);
    public const string red_darksalmon_hexa = "#E9967A";
    public static readonly Color red_lightsalmon = new(255 / 255f, 160 / 255f, 122 / 255f, 1f);
    public const string red_lightsalmon_hexa = "#FFA07A";
    public static readonly Color red_crimson = new(220 / 255f, 20 / 255f, 60 / 255f, 1f);
    public const string red_crimson_hexa = "#DC143C";
    public static readonly Color red_firebrick = new(178 / 255f, 34 / 255f, 34 / 255f, 1f);
    public const string red_firebrick_hexa = "#B22222";
    public static readonly Color red_darkred = new(139 / 255f, 0 / 255f, 0 / 255f, 1f);
    public const string red_darkred_hexa = "#8B0000";
    // pink aliases
    public const string pink_pink_hexa = "#FFC0CB";
    /// <summary>
    /// The prefixed Color fields of this family begin with lightpink, as pink itself has only a
    /// prefixed text.
    /// </summary>
    public static readonly Color pink_lightpink = new(255 / 255f, 182 / 255f, 193 / 255f, 1f);
    public const string pink_lightpink_hexa = "#FFB6C1";
    public static readonly Color pink_hotpink = new(255 / 255f, 105 / 255f, 180 / 255f, 1f);
    public const string pink_hotpink_hexa = "#FF69B4";
    public static readonly Color pink_deeppink = new(255 / 255f, 20 / 255f, 147 / 255f, 1f);
    public const string pink_deeppink_hexa = "#FF1493";
    public static readonly Color pink_mediumvioletred = new(199 / 255f, 21 / 255f, 133 / 255f, 1f);
    public const string pink_mediumvioletred_hexa = "#C71585";
    public static readonly Color pink_palevioletred = new(219 / 255f, 112 / 255f, 147 / 255f, 1f);
    public const string pink_palevioletred_hexa = "#DB7093";
    // orange aliases
    public static readonly Color orange_coral = new(255 / 255f, 127 / 255f, 80 / 255f, 1f);
    public const string orange_coral_hexa = "#FF7F50";
    public static readonly Color orange_tomato = new(255 / 255f, 99 / 255f, 71 / 255f, 1f);
    public const string orange_tomato_hexa = "#FF6347";
    public static readonly Color orange_orangered = new(255 / 255f, 69 / 255f, 0 / 255f, 1f);
    public const string orange_orangered_hexa = "#FF4500";
    public static readonly Color orange_darkorange = new(255 / 255f, 140 / 255f, 0 / 255f, 1f);
    public const string orange_darkorange_hexa = "#FF8C00";
    // yellow aliases
    public static readonly Color yellow_gold = new(255 / 255f, 215 / 255f, 0 / 255f, 1f);
    public const string yellow_gold_hexa = "#FFD700";
    public static readonly Color yellow_lightyellow = new(255 / 255f, 255 / 255f, 224 / 255f, 1f);
    /// <summary>
    /// The shade before this one, yellow_lightyellow, has no prefixed text, so Color fields and
    /// _hexa constants do not alternate strictly in the alias groups; a script that pairs them by
    /// position would slip here.
    /// </summary>
    public static readonly Color yellow_lemonchiffon = new(255 / 255f, 250 / 255f, 205 / 255f, 1f);
    public const string yellow_lemonchiffon_hexa = "#FFFACD";
    public static readonly Color yellow_lightgoldenrodyellow = new(250 / 255f, 250 / 255f, 210 / 255f, 1f);
    public const string yellow_lightgoldenrodyellow_hexa = "#FAFAD2";
    public static readonly Color yellow_papayawhip = new(255 / 255f, 239 / 255f, 213 / 255f, 1f);
    public const string yellow_papayawhip_hexa = "#FFEFD5";
    public static readonly Color yellow_moccasin = new(255 / 255f, 228 / 255f, 181 / 255f, 1f);
    public const string yellow_moccasin_hexa = "#FFE4B5";
    public static readonly Color yellow_peachpuff = new(255 / 255f, 218 / 255f, 185 / 255f, 1f);
    public const string yellow_peachpuff_hexa = "#FFDAB9";
    public static readonly Color yellow_palegoldenrod = new(238 / 255f, 232 / 255f, 170 / 255f, 1f);
    public const string yellow_palegoldenrod_hexa = "#EEE8AA";
    public static readonly Color yellow_khaki = new(240 / 255f, 230 / 255f, 140 / 255f, 1f);
    public const string yellow_khaki_hexa = "#F0E68C";
    public static readonly Color yellow_darkkhaki = new(189 / 255f, 183 / 255f, 107 / 255f, 1f);
    public const string yellow_darkkhaki_hexa = "#BDB76B";
    // purple aliases
    public static readonly Color purple_lavender = new(230 / 255f, 230 / 255f, 250 / 255f, 1f);
    public const string purple_lavender_hexa = "#E6E6FA";
    public static readonly Color purple_thistle = new(216 / 255f, 191 / 255f, 216 / 255f, 1f);
    public const string purple_thistle_hexa = "#D8BFD8";
    public static readonly Color purple_plum = new(221 / 255f, 160 / 255f, 221 / 255f, 1f);
    public const string purple_plum_hexa = "#DDA0DD";
    public static readonly Color purple_violet = new(238 / 255f, 130 / 255f, 238 / 255f, 1f);
    public const string purple_violet_hexa = "#EE82EE";
    public static readonly Color purple_orchid = new(218 / 255f, 112 / 255f, 214 / 255f, 1f);
    public const string purple_orchid_hexa = "#DA70D6";
    public static readonly Color purple_fuchsia = new(255 / 255f, 0 / 255f, 255 / 255f, 1f);
    public const string purple_fuchsia_hexa = "#FF00FF";
    /// <summary>
    /// Repeats purple_fuchsia under the second name. With the base fields counted, the value 255,
    /// 0, 255 is declared four times as a Color, and a change to it has to reach all four.
    /// </summary>
    public static readonly Color purple_magenta = new(255 / 255f, 0 / 255f, 255 / 255f, 1f);
    public const string purple_magenta_hexa = "#FF00FF";
    public static readonly Color purple_mediumorchid = new(186 / 255f, 85 / 255f, 211 / 255f, 1f);
    public const string purple_mediumorchid_hexa = "#BA55D3";
    public static readonly Color purple_mediumpurple = new(147 / 255f, 112 / 255f, 219 / 255f, 1f);
    public const string purple_mediumpurple_hexa = "#9370DB";
    public static readonly Color purple_rebeccapurple = new(102 / 255f, 51 / 255f, 153 / 255f, 1f);
    public const string purple_rebeccapurple_hexa = "#663399";
    public static readonly Color purple_blueviolet = new(138 / 255f, 43 / 255f, 226 / 255f, 1f);
    public const string purple_blueviolet_hexa = "#8A2BE2";
    public static readonly Color purple_darkviolet = new(148 / 255f, 0 / 255f, 211 / 255f, 1f);
    public const string purple_darkviolet_hexa = "#9400D3";
    public static readonly Color purple_darkorchid = new(153 / 255f, 50 / 255f, 204 / 255f, 1f);
    public const string purple_darkorchid_hexa = "#9932CC";
    public static readonly Color purple_darkmagenta = new(139 / 255f, 0 / 255f, 139 / 255f, 1f);
    public const string purple_darkmagenta_hexa = "#8B008B";
    /// <summary>
    /// Text only: there is no Color named purple_purple, and code that needs one uses the base
    /// field purple.
    /// </summary>
    public const string purple_purple_hexa = "#800080";
    public static readonly Color purple_indigo = new(75 / 255f, 0 / 255f, 130 / 255f, 1f);
    public const string purple_indigo_hexa = "#4B0082";
    // green aliases
    public static readonly Color green_greenyellow = new(173 / 255f, 255 / 255f, 47 / 255f, 1f);
    public const string green_greenyellow_hexa = "#ADFF2F";
    public static readonly Color green_chartreuse = new(127 / 255f, 255 / 255f, 0 / 255f, 1f);
    public const string green_chartreuse_hexa = "#7FFF00";
    public static readonly Color green_lawngreen = new(124 / 255f, 252 / 255f, 0 / 255f, 1f);
    public const string green_lawngreen_hexa = "#7CFC00";
    public static readonly Color green_lime = new(0 / 255f, 255 / 255f, 0 / 255f, 1f);
    public const string green_lime_hexa = "#00FF00";
    public static readonly Color green_limegreen = new(50 / 255f, 205 / 255f, 50 / 255f, 1f);
    public const string green_limegreen_hexa = "#32CD32";
    public static readonly Color green_palegreen = new(152 / 255f, 251 / 255f, 152 / 255f, 1f);
    public const string green_palegreen_hexa = "#98FB98";
    public static readonly Color green_lightgreen = new(144 / 255f, 238 / 255f, 144 / 255f, 1f);
    public const string green_lightgreen_hexa = "#90EE90";
    public static readonly Color green_mediumspringgreen = new(0 / 255f, 250 / 255f, 154 / 255f, 1f);
    public const string green_mediumspringgreen_hexa = "#00FA9A";
    public static readonly Color green_springgreen = new(0 / 255f, 255 / 255f, 127 / 255f, 1f);
    public const string green_springgreen_hexa = "#00FF7F";
    public static readonly Color green_mediumseagreen = new(60 / 255f, 179 / 255f, 113 / 255f, 1f);
    public const string green_mediumseagreen_hexa = "#3CB371";
    public static readonly Color green_seagreen = new(46 / 255f, 139 / 255f, 87 / 255f, 1f);
    public const string green_seagreen_hexa = "#2E8B57";
    public static readonly Color green_forestgreen = new(34 / 255f, 139 / 255f, 34 / 255f, 1f);
    public const string green_forestgreen_hexa = "#228B22";
    public static readonly Color green_darkgreen = new(0 / 255f, 100 / 255f, 0 / 255f, 1f);
    public const string green_darkgreen_hexa = "#006400";
    public static readonly Color green_yellowgreen = new(154 / 255f, 205 / 255f, 50 / 255f, 1f);
    public const string green_yellowgreen_hexa = "#9ACD32";
    public static readonly Color green_olivedrab = new(107 / 255f, 142 / 255f, 35 / 255f, 1f);
    public const string green_olivedrab_hexa = "#6B8E23";
    public static readonly Color green_olive = new(128 / 255f, 128 / 255f, 0 / 255f, 1f);
    public const string green_olive_hexa = "#808000";
    public static readonly Color green_darkolivegreen = new(85 / 255f, 107 / 255f, 47 / 255f, 1f);
    public const string green_darkolivegreen_hexa = "#556B2F";
    public static readonly Color green_mediumaquamarine = new(102 / 255f, 205 / 255f, 170 / 255f, 1f);
    public const string green_mediumaquamarine_hexa = "#66CDAA";
    public static readonly Color green_darkseagreen = new(143 / 255f, 188 / 255f, 143 / 255f, 1f);
    public const string green_darkseagreen_hexa = "#8FBC8F";
    public static readonly Color green_lightseagreen = new(32 / 255f, 178 / 255f, 170 / 255f, 1f);
    public const string green_lightseagreen_hexa = "#20B2AA";
    /// <summary>
    /// The prefix follows the family and not the word in the name, so darkcyan is found under
    /// green_ while cyan is blue_cyan.
    /// </summary>
    public static readonly Color green_darkcyan = new(0 / 255f, 139 / 255f, 139 / 255f, 1f);
    public const string green_darkcyan_hexa = "#008B8B";
    public static readonly Color green_teal = new(0 / 255f, 128 / 255f, 128 / 255f, 1f);
    public const string green_teal_hexa = "#008080";
    // blue aliases
    public static readonly Color blue_aqua = new(0 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string blue_aqua_hexa = "#00FFFF";
    public static readonly Color blue_cyan = new(0 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string blue_cyan_hexa = "#00FFFF";
    public static readonly Color blue_lightcyan = new(224 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string blue_lightcyan_hexa = "#E0FFFF";
    public static readonly Color blue_paleturquoise = new(175 / 255f, 238 / 255f, 238 / 255f, 1f);
    public const string blue_paleturquoise_hexa = "#AFEEEE";
    public static readonly Color blue_aquamarine = new(127 / 255f, 255 / 255f, 212 / 255f, 1f);
    public const string blue_aquamarine_hexa = "#7FFFD4";
    public static readonly Color blue_turquoise = new(64 / 255f, 224 / 255f, 208 / 255f, 1f);
    public const string blue_turquoise_hexa = "#40E0D0";
    public static readonly Color blue_mediumturquoise = new(72 / 255f, 209 / 255f, 204 / 255f, 1f);
    public const string blue_mediumturquoise_hexa = "#48D1CC";
    public static readonly Color blue_darkturquoise = new(0 / 255f, 206 / 255f, 209 / 255f, 1f);
    public const string blue_darkturquoise_hexa = "#00CED1";
    public static readonly Color blue_cadetblue = new(95 / 255f, 158 / 255f, 160 / 255f, 1f);
    public const string blue_cadetblue_hexa = "#5F9EA0";
    public static readonly Color blue_steelblue = new(70 / 255f, 130 / 255f, 180 / 255f, 1f);
    public const string blue_steelblue_hexa = "#4682B4";
    public static readonly Color blue_lightsteelblue = new(176 / 255f, 196 / 255f, 222 / 255f, 1f);
    public const string blue_lightsteelblue_hexa = "#B0C4DE";
    public static readonly Color blue_powderblue = new(176 / 255f, 224 / 255f, 230 / 255f, 1f);
    public const string blue_powderblue_hexa = "#B0E0E6";
    public static readonly Color blue_lightblue = new(173 / 255f, 216 / 255f, 230 / 255f, 1f);
    public const string blue_lightblue_hexa = "#ADD8E6";
    public static readonly Color blue_skyblue = new(135 / 255f, 206 / 255f, 235 / 255f, 1f);
    public const string blue_skyblue_hexa = "#87CEEB";
    public static readonly Color blue_lightskyblue = new(135 / 255f, 206 / 255f, 250 / 255f, 1f);
    public const string blue_lightskyblue_hexa = "#87CEFA";
    public static readonly Color blue_deepskyblue = new(0 / 255f, 191 / 255f, 255 / 255f, 1f);
    public const string blue_deepskyblue_hexa = "#00BFFF";
    public static readonly Color blue_dodgerblue = new(30 / 255f, 144 / 255f, 255 / 255f, 1f);
    public const string blue_dodgerblue_hexa = "#1E90FF";
    public static readonly Color blue_cornflowerblue = new(100 / 255f, 149 / 255f, 237 / 255f, 1f);
    public const string blue_cornflowerblue_hexa = "#6495ED";
    public static readonly Color blue_mediumslateblue = new(123 / 255f, 104 / 255f, 238 / 255f, 1f);
    /// <summary>
    /// The text for blue_mediumslateblue, the Color declared just before it: 123, 104, 238 give 7B,
    /// 68, EE. The name must be written with the purple_ prefix, as no constant called
    /// blue_mediumslateblue_hexa is declared.
    /// </summary>
    public const string purple_mediumslateblue_hexa = "#7B68EE";
    public static readonly Color blue_royalblue = new(65 / 255f, 105 / 255f, 225 / 255f, 1f);
    public const string blue_royalblue_hexa = "#4169E1";
    public static readonly Color blue_mediumblue = new(0 / 255f, 0 / 255f, 205 / 255f, 1f);
    public const string blue_mediumblue_hexa = "#0000CD";
    public static readonly Color blue_darkblue = new(0 / 255f, 0 / 255f, 139 / 255f, 1f);
    public const string blue_darkblue_hexa = "#00008B";
    public static readonly Color blue_navy = new(0 / 255f, 0 / 255f, 128 / 255f, 1f);
    public const string blue_navy_hexa = "#000080";
    public static readonly Color blue_midnightblue = new(25 / 255f, 25 / 255f, 112 / 255f, 1f);
    public const string blue_midnightblue_hexa = "#191970";
    /// <summary>
    /// The prefix stands twice in this name, and its text is purple_slateblue_hexa. Both names are
    /// public, so renaming either breaks any code that uses it.
    /// </summary>
    public static readonly Color blue_blue_slateblue = new(106 / 255f, 90 / 255f, 205 / 255f, 1f);
    public const string purple_slateblue_hexa = "#6A5ACD";
    public static readonly Color blue_darkslateblue = new(72 / 255f, 61 / 255f, 139 / 255f, 1f);
    /// <summary>
    /// Belongs to blue_darkslateblue, the Color before it, with 72, 61, 139 giving 48, 3D, 8B. This
    /// is the third text in the blue group that carries the purple_ prefix.
    /// </summary>
    public const string purple_darkslateblue_hexa = "#483D8B";
    // brown aliases
    public static readonly Color brown_cornsilk = new(255 / 255f, 248 / 255f, 220 / 255f, 1f);
    public const string brown_cornsilk_hexa = "#FFF8DC";
    public static readonly Color brown_blanchedalmond = new(255 / 255f, 235 / 255f, 205 / 255f, 1f);
    public const string brown_blanchedalmond_hexa = "#FFEBCD";
    public static readonly Color brown_bisque = new(255 / 255f, 228 / 255f, 196 / 255f, 1f);
    public const string brown_bisque_hexa = "#FFE4C4";
    public static readonly Color brown_navajowhite = new(255 / 255f, 222 / 255f, 173 / 255f, 1f);
    public const string brown_navajowhite_hexa = "#FFDEAD";
    public static readonly Color brown_wheat = new(245 / 255f, 222 / 255f, 179 / 255f, 1f);
    public const string brown_wheat_hexa = "#F5DEB3";
    public static readonly Color brown_burlywood = new(222 / 255f, 184 / 255f, 135 / 255f, 1f);
    public const string brown_burlywood_hexa = "#DEB887";
    public static readonly Color brown_tan = new(210 / 255f, 180 / 255f, 140 / 255f, 1f);
    public const string brown_tan_hexa = "#D2B48C";
    public static readonly Color brown_rosybrown = new(188 / 255f, 143 / 255f, 143 / 255f, 1f);
    public const string brown_rosybrown_hexa = "#BC8F8F";
    public static readonly Color brown_sandybrown = new(244 / 255f, 164 / 255f, 96 / 255f, 1f);
    public const string brown_sandybrown_hexa = "#F4A460";
    public static readonly Color brown_goldenrod = new(218 / 255f, 165 / 255f, 32 / 255f, 1f);
    public const string brown_goldenrod_hexa = "#DAA520";
    public static readonly Color brown_darkgoldenrod = new(184 / 255f, 134 / 255f, 11 / 255f, 1f);
    public const string brown_darkgoldenrod_hexa = "#B8860B";
    public static readonly Color brown_peru = new(205 / 255f, 133 / 255f, 63 / 255f, 1f);
    public const string brown_peru_hexa = "#CD853F";
    public static readonly Color brown_chocolate = new(210 / 255f, 105 / 255f, 30 / 255f, 1f);
    public const string brown_chocolate_hexa = "#D2691E";
    public static readonly Color brown_saddlebrown = new(139 / 255f, 69 / 255f, 19 / 255f, 1f);
    public const string brown_saddlebrown_hexa = "#8B4513";
    public static readonly Color brown_sienna = new(160 / 255f, 82 / 255f, 45 / 255f, 1f);
    public const string brown_sienna_hexa = "#A0522D";
    /// <summary>
    /// The closing shade of the brown group; brown itself is skipped, so the plain field brown is
    /// the only Color for it.
    /// </summary>
    public static readonly Color brown_maroon = new(128 / 255f, 0 / 255f, 0 / 255f, 1f);
    public const string brown_maroon_hexa = "#800000";
    // white aliases
    public static readonly Color white_snow = new(255 / 255f, 250 / 255f, 250 / 255f, 1f);
    public const string white_snow_hexa = "#FFFAFA";
    public static readonly Color white_honeydew = new(240 / 255f, 255 / 255f, 240 / 255f, 1f);
    public const string white_honeydew_hexa = "#F0FFF0";
    public static readonly Color white_mintcream = new(245 / 255f, 255 / 255f, 250 / 255f, 1f);
    public const string white_mintcream_hexa = "#F5FFFA";
    public static readonly Color white_azure = new(240 / 255f, 255 / 255f, 255 / 255f, 1f);
    public const string white_azure_hexa = "#F0FFFF";
    public static readonly Color white_aliceblue = new(240 / 255f, 248 / 255f, 255 / 255f, 1f);
    public const string white_aliceblue_hexa = "#F0F8FF";
    public static readonly Color white_ghostwhite = new(248 / 255f, 248 / 255f, 255 / 255f, 1f);
    public const string white_ghostwhite_hexa = "#F8F8FF";
    public static readonly Color white_whitesmoke = new(245 / 255f, 245 / 255f, 245 / 255f, 1f);
    public const string white_whitesmoke_hexa = "#F5F5F5";
    public static readonly Color white_seashell = new(255 / 255f, 245 / 255f, 238 / 255f, 1f);
    public const string white_seashell_hexa = "#FFF5EE";
    public static readonly Color white_beige = new(245 / 255f, 245 / 255f, 220 / 255f, 1f);
    public const string white_beige_hexa = "#F5F5DC";
    public static readonly Color white_oldlace = new(253 / 255f, 245 / 255f, 230 / 255f, 1f);
    public const string white_oldlace_hexa = "#FDF5E6";
    public static readonly Color white_floralwhite = new(255 / 255f, 250 / 255f, 240 / 255f, 1f);
    public const string white_floralwhite_hexa = "#FFFAF0";
    public static readonly Color white_ivory = new(255 / 255f, 255 / 255f, 240 / 255f, 1f);
    public const string white_ivory_hexa = "#FFFFF0";
    public static readonly Color white_antiquewhite = new(250 / 255f, 235 / 255f, 215 / 255f, 1f);
    public const string white_antiquewhite_hexa = "#FAEBD7";
    public static readonly Color white_linen = new(250 / 255f, 240 / 255f, 230 / 255f, 1f);
    public const string white_linen_hexa = "#FAF0E6";
    public static readonly Color white_lavenderblush = new(255 / 255f, 240 / 255f, 245 / 255f, 1f);
    public const string white_lavenderblush_hexa = "#FFF0F5";
    public static readonly Color white_mistyrose = new(255 / 255f, 228 / 255f, 225 / 255f, 1f);
    public const string white_mistyrose_hexa = "#FFE4E1";
    // gray aliases
    public static readonly Color grey_gainsboro = new(220 / 255f, 220 / 255f, 220 / 255f, 1f);
    /// <summary>
    /// The prefix is spelled grey while the shade names keep gray, as in grey_lightgray and
    /// grey_dimgray. A search for gray_lightgray finds nothing.
    /// </summary>
    public const string grey_gainsboro_hexa = "#DCDCDC";
    public static readonly Color grey_lightgray = new(211 / 255f, 211 / 255f, 211 / 255f, 1f);
    public const string grey_lightgray_hexa = "#D3D3D3";
    public static readonly Color grey_silver = new(192 / 255f, 192 / 255f, 192 / 255f, 1f);
    public const string grey_silver_hexa = "#C0C0C0";
    public static readonly Color grey_darkgray = new(169 / 255f, 169 / 255f, 169 / 255f, 1f);
    public const string grey_darkgray_hexa = "#A9A9A9";
    /// <summary>
    /// Only the text has a prefixed form for plain gray; the Color is the base field gray.
    /// </summary>
    public const string grey_gray_hexa = "#808080";
    public static readonly Color grey_dimgray = new(105 / 255f, 105 / 255f, 105 / 255f, 1f);
    public const string grey_dimgray_hexa = "#696969";
    public static readonly Color grey_lightslategray = new(119 / 255f, 136 / 255f, 153 / 255f, 1f);
    public const string grey_lightslategray_hexa = "#778899";
    public static readonly Color grey_slategray = new(112 / 255f, 128 / 255f, 144 / 255f, 1f);
    public const string grey_slategray_hexa = "#708090";
    public static readonly Color grey_darkslategray = new(47 / 255f, 79 / 255f, 79 / 255f, 1f);
    /// <summary>
    /// The group ends here without black, which is reachable only as black and black_hexa.
    /// </summary>
    public const string grey_darkslategray_hexa = "#2F4F4F";

    /// <summary>A new list of the red, pink, orange, purple, blue, green and brown families, in that order.</summary>
    public static List<Color> AllColors => new()
    {
            indianred,
            lightcoral,
            salmon,
            darksalmon,
            lightsalmon,
            crimson,
            red,
            firebrick,
            darkred,
            pink,
            lightpink,
            hotpink,
            deeppink,
            mediumvioletred,
            palevioletred,
            coral,
            tomato,
            orangered,
            darkorange,
            orange,
            lavender,
            thistle,
            plum,
            violet,
            orchid,
            fuchsia,
            magenta,
            mediumorchid,
            mediumpurple,
            rebeccapurple,
            blueviolet,
            darkviolet,
            darkorchid,
            darkmagenta,
            purple,
            indigo,
            aqua,
            cyan,
            lightcyan,
            paleturquoise,
            aquamarine,
            turquoise,
            mediumturquoise,
            darkturquoise,
            cadetblue,
            steelblue,
            lightsteelblue,
            powderblue,
            lightblue,
            skyblue,
            lightskyblue,
            deepskyblue,
            dodgerblue,
            cornflowerblue,
            mediumslateblue,
            royalblue,
            blue,
            mediumblue,
            darkblue,
            navy,
            midnightblue,
            slateblue,
            darkslateblue,
            greenyellow,
            chartreuse,
            lawngreen,
            lime,
            limegreen,
            palegreen,
            lightgreen,
            mediumspringgreen,
            springgreen,
            mediumseagreen,
            seagreen,
            forestgreen,
            green,
            darkgreen,
            yellowgreen,
            olivedrab,
            olive,
            darkolivegreen,
            mediumaquamarine,
            darkseagreen,
            lightseagreen,
            darkcyan,
            teal,
            cornsilk,
            blanchedalmond,
            bisque,
            navajowhite,
            wheat,
            burlywood,
            tan,
            rosybrown,
            sandybrown,
            goldenrod,
            darkgoldenrod,
            peru,
            chocolate,
            saddlebrown,
            sienna,
            brown,
            maroon,
    };

    /// <summary>A random entry of <see cref="AllColors"/> on the global generator.</summary>
    public static Color Random => AllColors.GetRandom();
}
