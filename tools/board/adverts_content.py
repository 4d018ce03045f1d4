"""The advert offer under "Canvas": a panel that AdvertOfferPanel shows while an offer has paused the
game, with "YesButton" (watch an advert) and "Close" (go on without), both bound to
GameManagerScript.OnClick with the button itself. Called from make_scene.py's canvas().

"YesButton" can be pressed at any time, not only in the pause: it stands in the HUD (top right, under
the money) and AdvertOfferPanel moves it onto the card while an offer stands."""


def _button(name, text, offset, size, normal, hover, pressed, text_color):
    return {"name": name, "components": [{
        "type": "Button", "target": "GameController", "message": "OnClick", "argument": "Self",
        "text": text, "fontSize": 30, "textColor": text_color,
        "normalColor": normal, "hoverColor": hover, "pressedColor": pressed,
        "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "offset": offset, "size": size}]}


def offer_panel():
    from make_scene import obj, ui_label, ui_panel

    top = [0.5, 0]
    card = ui_panel("Card", [0.5, 0.5], [0, 0], [600, 340], color="#5c0a0ef2", children=[
        ui_label("Title", "金币不足", top, [0, 22], [560, 56], 48, color="#ffd764", pivot=[0.5, 0]),
        ui_label("Body", "看一段广告领金币：看完 +200，跳过 +50", top, [0, 96], [560, 36], 26, color="#fff3c4", pivot=[0.5, 0]),
        ui_label("Status", "", top, [0, 146], [560, 32], 24, color="#ffb874", pivot=[0.5, 0]),
        _button("Close", "关闭", [150, -30], [160, 70], "#7a1a16f2", "#9a2a22", "#4a0806", "#ffe8c0"),
    ])
    # In the HUD: under the money panel and the tap hint. On the card: where the card's left button goes.
    yes = _button("YesButton", "看广告 领金币", [-20, 196], [280, 44], "#e8a91cf2", "#ffc93a", "#b57c0e", "#5c0a0e")
    yes["components"][0].update({"anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "fontSize": 24})
    # The board dims behind the card: the game is paused.
    shade = obj("Shade", components=[{"type": "UiImage", "color": "#0a0002a6", "shape": "Rectangle",
                                      "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}])
    panel = obj("Panel", active=False, children=[shade, card])
    # The card is 600 x 340 about the middle: its left button 30 above its bottom edge, 130 left of its middle.
    return obj("AdvertOffer", components=[{"type": "AdvertOfferPanel", "panel": "./Panel", "status": "./Panel/Card/Status",
                                           "yesButton": "./YesButton", "cardOffset": [-130, 140], "cardSize": [240, 70], "cardFontSize": 30}],
               children=[panel, yes])
