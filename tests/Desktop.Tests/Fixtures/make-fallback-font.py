# Writes fallback-glyphs.ttf: a tiny font of our own with three glyphs the game's font lacks (Hebrew alef, a
# snowman and a racing car beyond the 16-bit range, all drawn as plain boxes), for the font fallback tests.
# Needs fontTools (Debian: python3-fonttools).
from fontTools.fontBuilder import FontBuilder
from fontTools.pens.ttGlyphPen import TTGlyphPen

def box(x0, y0, x1, y1):
    pen = TTGlyphPen(None)
    pen.moveTo((x0, y0)); pen.lineTo((x0, y1)); pen.lineTo((x1, y1)); pen.lineTo((x1, y0)); pen.closePath()
    return pen.glyph()

fb = FontBuilder(1000, isTTF=True)
fb.setupGlyphOrder([".notdef", "alef", "snowman", "racecar"])
fb.setupCharacterMap({0x05D0: "alef", 0x2603: "snowman", 0x1F3CE: "racecar"})
fb.setupGlyf({".notdef": box(50, 0, 450, 700), "alef": box(100, 0, 500, 700), "snowman": box(100, 0, 800, 700), "racecar": box(100, 0, 1100, 400)})
fb.setupHorizontalMetrics({".notdef": (500, 50), "alef": (600, 100), "snowman": (900, 100), "racecar": (1200, 100)})
fb.setupHorizontalHeader(ascent=800, descent=-200)
fb.setupNameTable({"familyName": "Fallback Glyphs", "styleName": "Regular"})
fb.setupOS2(sTypoAscender=800, sTypoDescender=-200, usWinAscent=800, usWinDescent=200)
fb.setupPost()
fb.save(__file__.replace("make-fallback-font.py", "fallback-glyphs.ttf"))
