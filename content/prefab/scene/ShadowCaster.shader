{
  "name": "Kobalen/ShadowCaster"
}
